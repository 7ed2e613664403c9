using System.Numerics;
using Crumple.Engine.Devices;
using Crumple.Engine.Hosting;
using Crumple.Engine.Scenes;

namespace Crumple.Engine.UI;

/// <summary>
/// Turns the mouse and touches into pointer events on UI objects, once per frame before the components' Update
/// (through <see cref="UISystem"/>): enter and exit
/// as the topmost element under a pointer changes (sent to it and its parents), down on the first object up
/// the hierarchy that takes it, up to that same object, and a click only when the pointer is released over
/// the object it went down on. Drags go to the pressed object. It also answers "which UI is under this point".
/// </summary>
public sealed class EventSystem : Component
{
    private static readonly List<EventSystem> enabledSystems = new();

    [NonSerialized] private readonly List<RaycastResult> hits = new();
    [NonSerialized] private readonly Pointer[] pointers = CreatePointers();

    private sealed class Pointer
    {
        public readonly PointerEventData Data = new();
        public bool InUse;
        public bool Seen;
        public bool Down;
        public SceneObject? Hovered;
        public SceneObject? DownTarget;
        public SceneObject? ClickTarget;
        public SceneObject? DragTarget;
    }

    /// <summary>The event system in charge (the one enabled last), or null.</summary>
    public static EventSystem? Current => enabledSystems.Count > 0 ? enabledSystems[^1] : null;

    /// <summary>
    /// Set by a platform whose mouse is reported as a finger: the mouse is then not a pointer of its own.
    /// </summary>
    public static bool MouseIsTouch { get; set; }

    /// <summary>Turn off to feed pointers only through <see cref="ProcessPointer"/> (tests).</summary>
    public bool ReadsInput = true;

    public override void OnEnable()
    {
        EngineSystems.Get<UISystem>();
        enabledSystems.Remove(this);
        enabledSystems.Add(this);
    }

    public override void OnDisable()
    {
        enabledSystems.Remove(this);
        for (int i = 0; i < pointers.Length; i++) Release(pointers[i]);
    }

    /// <summary>Reads this frame's mouse and touches from the input and sends the events they cause.</summary>
    public void ProcessInput()
    {
        if (!ReadsInput || !IsActiveAndEnabled) return;
        for (int i = 0; i < pointers.Length; i++) pointers[i].Seen = false;
        int touches = Input.TouchCount;
        for (int i = 0; i < touches; i++)
        {
            var t = Input.GetTouch(i);
            bool held = t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            ProcessPointer(t.FingerId, t.Position, held);
        }
        if (!MouseIsTouch && touches == 0)
            ProcessPointer(PointerEventData.MousePointerId, Input.MousePosition,
                Input.GetMouseButton(MouseButton.Left));
        // Fingers that are no longer reported are lifted where they were last seen.
        for (int i = 0; i < pointers.Length; i++)
        {
            var p = pointers[i];
            if (p.InUse && !p.Seen && p.Data.PointerId != PointerEventData.MousePointerId) Release(p);
        }
    }

    /// <summary>
    /// Moves pointer <paramref name="pointerId"/> to <paramref name="screenPosition"/> (pixels, y down) with the
    /// given held state and sends the events that follow. Update calls it for each device pointer; tests may
    /// call it directly. A finger that lifts should be sent once with <paramref name="held"/> false.
    /// </summary>
    public void ProcessPointer(int pointerId, Vector2 screenPosition, bool held)
    {
        var p = Find(pointerId);
        if (p is null) return;
        p.Seen = true;
        var d = p.Data;
        d.Delta = p.InUse ? screenPosition - d.Position : Vector2.Zero;
        d.Position = screenPosition;
        p.InUse = true;

        RaycastAll(screenPosition, hits);
        SceneObject? hit = hits.Count > 0 ? hits[0].SceneObject : null;
        d.PointerEnter = hit;
        if (!ReferenceEquals(hit, p.Hovered)) MoveHover(p, hit);

        if (held && !p.Down)
        {
            p.Down = true;
            d.IsPressed = true;
            d.PressPosition = screenPosition;
            p.DownTarget = FindUp(hit, Kind.Down);
            p.ClickTarget = FindUp(hit, Kind.Click);
            p.DragTarget = FindUp(hit, Kind.Drag);
            d.PointerPress = p.DownTarget ?? p.ClickTarget;
            Send(p.DownTarget, Kind.Down, d);
        }
        else if (held && p.Down)
        {
            if (d.Delta != Vector2.Zero) Send(p.DragTarget, Kind.Drag, d);
        }
        else if (!held && p.Down)
        {
            Lift(p, hit);
            if (pointerId != PointerEventData.MousePointerId)
            {
                MoveHover(p, null);
                p.InUse = false;
            }
        }
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the pointer-hit UI graphics under a screen point (pixels, y down),
    /// topmost first. The layout is brought up to date first. Results are valid until the UI changes.
    /// </summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        UILayout.Update();
        var list = UILayout.DrawList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var g = list[i];
            if (!g.RaycastTarget) continue;
            var rt = g.SceneObject.GetComponent<RectTransform>();
            if (rt is null || !rt.ContainsScreenPoint(screenPosition)) continue;
            results.Add(new RaycastResult(g, i));
        }
    }

    /// <summary>The same cast at the event's position.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        RaycastAll(eventData.Position, results);
    }

    /// <summary>True when any pointer-hit UI element lies under the screen point.</summary>
    public bool IsPointerOverUI(Vector2 screenPosition)
    {
        RaycastAll(screenPosition, hits);
        bool any = hits.Count > 0;
        hits.Clear();
        return any;
    }

    /// <summary>True while pointer <paramref name="pointerId"/> is over a UI element (as of its last processing).</summary>
    public bool IsPointerOverGameObject(int pointerId = PointerEventData.MousePointerId)
    {
        for (int i = 0; i < pointers.Length; i++)
            if (pointers[i].InUse && pointers[i].Data.PointerId == pointerId) return pointers[i].Hovered.Exists();
        return false;
    }

    private Pointer? Find(int id)
    {
        Pointer? free = null;
        for (int i = 0; i < pointers.Length; i++)
        {
            var p = pointers[i];
            if (p.InUse && p.Data.PointerId == id) return p;
            if (!p.InUse && free is null) free = p;
        }
        if (free is null) return null;
        free.Data.PointerId = id;
        free.Down = false;
        free.Hovered = null;
        return free;
    }

    private void Lift(Pointer p, SceneObject? hit)
    {
        var d = p.Data;
        p.Down = false;
        d.IsPressed = false;
        Send(p.DownTarget, Kind.Up, d);
        var clickNow = FindUp(hit, Kind.Click);
        if (clickNow is not null && ReferenceEquals(clickNow, p.ClickTarget)) Send(clickNow, Kind.Click, d);
        p.DownTarget = p.ClickTarget = p.DragTarget = null;
        d.PointerPress = null;
    }

    private void Release(Pointer p)
    {
        if (!p.InUse) return;
        if (p.Down) Lift(p, null);
        MoveHover(p, null);
        p.InUse = false;
    }

    private void MoveHover(Pointer p, SceneObject? to)
    {
        var from = p.Hovered;
        var common = CommonAncestor(from, to);
        for (var o = from; o is not null && !ReferenceEquals(o, common); o = o.Transform.Parent?.SceneObject)
            Send(o, Kind.Exit, p.Data);
        p.Hovered = to;
        for (var o = to; o is not null && !ReferenceEquals(o, common); o = o.Transform.Parent?.SceneObject)
            Send(o, Kind.Enter, p.Data);
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        for (var x = a; x is not null; x = x.Transform.Parent?.SceneObject)
            for (var y = b; y is not null; y = y.Transform.Parent?.SceneObject)
                if (ReferenceEquals(x, y)) return x;
        return null;
    }

    private enum Kind { Enter, Exit, Down, Up, Click, Drag }

    private static bool Handles(Component c, Kind k) => k switch
    {
        Kind.Enter => c is IPointerEnterHandler,
        Kind.Exit => c is IPointerExitHandler,
        Kind.Down => c is IPointerDownHandler,
        Kind.Up => c is IPointerUpHandler,
        Kind.Click => c is IPointerClickHandler,
        _ => c is IDragHandler,
    };

    private static SceneObject? FindUp(SceneObject? start, Kind k)
    {
        for (var o = start; o is not null; o = o.Transform.Parent?.SceneObject)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i].IsActiveAndEnabled && Handles(comps[i], k)) return o;
        }
        return null;
    }

    private static void Send(SceneObject? o, Kind k, PointerEventData d)
    {
        if (o is null || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Exit and up still reach a control that was just disabled, so it can drop its state.
            if (!c.IsActiveAndEnabled && k is not (Kind.Exit or Kind.Up)) continue;
            switch (k)
            {
                case Kind.Enter when c is IPointerEnterHandler h: h.OnPointerEnter(d); break;
                case Kind.Exit when c is IPointerExitHandler h: h.OnPointerExit(d); break;
                case Kind.Down when c is IPointerDownHandler h: h.OnPointerDown(d); break;
                case Kind.Up when c is IPointerUpHandler h: h.OnPointerUp(d); break;
                case Kind.Click when c is IPointerClickHandler h: h.OnPointerClick(d); break;
                case Kind.Drag when c is IDragHandler h: h.OnDrag(d); break;
            }
        }
    }

    private static Pointer[] CreatePointers()
    {
        var a = new Pointer[InputState.MaxTouches + 1];
        for (int i = 0; i < a.Length; i++) a[i] = new Pointer();
        return a;
    }
}
