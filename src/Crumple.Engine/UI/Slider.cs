/*
 * Turns pointer positions into a number within a range and shows that number by moving anchors. A
 * press or drag becomes a fraction of the control's rectangle, which NormalizedValue scales to the
 * range; writes to the value go through Set, which limits, stores, redraws and notifies. The new
 * anchors show once UILayout next places the rectangles, and pointer mapping reads the rectangle
 * left by its latest pass.
 */
using System.Numerics;

namespace Crumple.Engine.UI;

/// <summary>
/// A value in a range set by pressing or dragging along the control. The fill rectangle's far anchor and the
/// handle's anchors follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;

    /// <summary>Stretched from the start edge to the value.</summary>
    public RectTransform? FillRect;

    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect;

    public SliderDirection Direction = SliderDirection.LeftToRight;

    /// <summary>Raised with the new value whenever it changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public ValueChangedEvent<float> OnValueChanged = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            // The bound is stored first, so assigning Value again limits it to the new range;
            // listeners are told if that moves it.
            minValue = value;
            Value = this.value;
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Value = this.value;
        }
    }

    /// <summary>Round the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Value = this.value;
        }
    }

    /// <summary>The value, kept inside the range (and whole with <see cref="WholeNumbers"/>).</summary>
    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction 0…1 of the range.</summary>
    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. Reversed bounds work because both
        // differences change sign: from 10 to 0, value 7 gives -3 / -10 = 0.3.
        get => Math.Abs(maxValue - minValue) < 1e-12f ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base call records the press that IsPressed reports to OnDrag.
        base.OnPointerDown(eventData);
        if (Interactable) SetFromPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsPressed) SetFromPointer(eventData.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null || !Matrix3x2.Invert(rt.ToScreen, out var inv)) return;
        var local = Vector2.Transform(screen, inv);
        var r = rt.Rect;
        // The rectangle's origin is its pivot, so r.X is subtracted: 200 wide with a centred
        // pivot, local x 50 gives (50 + 100) / 200 = 0.75.
        float t = Direction switch
        {
            SliderDirection.LeftToRight => (local.X - r.X) / r.Width,
            SliderDirection.RightToLeft => 1 - (local.X - r.X) / r.Width,
            SliderDirection.BottomToTop => (local.Y - r.Y) / r.Height,
            _ => 1 - (local.Y - r.Y) / r.Height,
        };
        // A zero-sized rectangle divides to infinity or NaN, which leaves the value as it was.
        if (float.IsFinite(t)) NormalizedValue = t;
    }

    private void Set(float v, bool notify)
    {
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        v = float.IsFinite(v) ? Math.Clamp(v, lo, hi) : lo;
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value)
        {
            // The range may have changed around an equal value: 5 of 0…10 sits at 0.5, but at 0.25
            // once the maximum is 20.
            UpdateVisuals();
            return;
        }
        // Stored before the event, so a listener reading Value sees the new one.
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect is not null && !FillRect.IsDestroyed)
        {
            if (!vertical)
            {
                // Reversed, the fill grows from the far edge: t = 0.25 spans 0.75 to 1.
                FillRect.AnchorMin = new Vector2(reverse ? 1 - t : 0, 0);
                FillRect.AnchorMax = new Vector2(reverse ? 1 : t, 1);
            }
            else
            {
                FillRect.AnchorMin = new Vector2(0, reverse ? 1 - t : 0);
                FillRect.AnchorMax = new Vector2(1, reverse ? 1 : t);
            }
        }
        if (HandleRect is not null && !HandleRect.IsDestroyed)
        {
            float p = reverse ? 1 - t : t;
            HandleRect.AnchorMin = vertical ? new Vector2(0, p) : new Vector2(p, 0);
            HandleRect.AnchorMax = vertical ? new Vector2(1, p) : new Vector2(p, 1);
        }
    }
}
