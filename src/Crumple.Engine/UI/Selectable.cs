using System.Numerics;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.UI;

/// <summary>
/// Base of controls that react to pointers: tracks hover and press and tints <see cref="TargetGraphic"/> with
/// the normal, highlighted, pressed or disabled colour. Subclasses extend the pointer handlers (call the base).
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool interactable = true;
    [NonSerialized] private int pointersInside;
    [NonSerialized] private bool pointerDown;
    [NonSerialized] private int pressingPointer;

    /// <summary>The graphic that shows the state; the first graphic on the object when not set.</summary>
    public Graphic? TargetGraphic;

    public Vector4 NormalColor = Vector4.One;
    public Vector4 HighlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Vector4 PressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Vector4 DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Off: the control ignores pointers (it still blocks them) and shows the disabled colour.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) pointerDown = false;
            UpdateTint();
        }
    }

    /// <summary>A pointer is over the control (or one of its children).</summary>
    public bool IsHovered => pointersInside > 0;

    /// <summary>
    /// Active, interactable, and a pointer went down on it that has not been released, even if it slid off.
    /// </summary>
    public bool IsPressed => pointerDown && interactable && IsActiveAndEnabled;

    /// <summary>The tint now applied to the target graphic.</summary>
    public Vector4 CurrentTint
    {
        get
        {
            if (!interactable) return DisabledColor;
            if (IsPressed && IsHovered) return PressedColor;
            if (IsHovered) return HighlightedColor;
            return NormalColor;
        }
    }

    public override void Awake()
    {
        if (!TargetGraphic.Exists()) TargetGraphic = GetComponent<Graphic>();
        UpdateTint();
    }

    public override void OnEnable() => UpdateTint();

    public override void OnDisable()
    {
        pointersInside = 0;
        pointerDown = false;
        if (TargetGraphic.Exists()) TargetGraphic.tint = Vector4.One;
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointersInside++;
        UpdateTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (pointersInside > 0) pointersInside--;
        UpdateTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable) return;
        pointerDown = true;
        pressingPointer = eventData.PointerId;
        UpdateTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (pointerDown && eventData.PointerId != pressingPointer) return;
        pointerDown = false;
        UpdateTint();
    }

    protected void UpdateTint()
    {
        if (!TargetGraphic.Exists() && SceneObject is not null) TargetGraphic = GetComponent<Graphic>();
        if (TargetGraphic.Exists()) TargetGraphic.tint = CurrentTint;
    }
}
