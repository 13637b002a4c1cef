using System.Numerics;
using Savanna.Runtime.Input;

namespace Savanna.Runtime.UI;

/// <summary>
/// The user interface as a whole: the canvas that scales the 1280 × 720 reference layout to the screen,
/// the widgets in drawing order, the selected control, and pointer and keyboard handling of buttons
/// and sliders. It runs at the start of every frame, right after the input kit has been polled.
/// </summary>
/// <remarks>
/// Drawing order: top-level widgets in the order their objects were created, each followed by the
/// widgets below it, depth first, so later siblings lie on top. The pointer goes to the topmost widget
/// under it that takes the pointer; a click on a child (a label, an icon) goes to the button or slider
/// it belongs to. While the cursor is locked for mouse look, the mouse and the keys are left to the game.
/// </remarks>
public sealed class UiSystem : IRuntimeSystem
{
    private readonly GameRuntime _runtime;
    private readonly List<Widget> _widgets = new();
    private readonly List<SceneObject> _roots = new();
    private readonly List<Widget> _order = new();
    private readonly List<Widget> _controls = new();
    private static readonly Comparison<SceneObject> ByLayerThenCreation = static (a, b) =>
    {
        int byLayer = LayerOf(a).CompareTo(LayerOf(b));
        return byLayer != 0 ? byLayer : a.Id.CompareTo(b.Id);
    };

    private Widget? _pressed;
    private Slider? _dragged;
    private int _pointerFinger = -1;

    internal UiSystem(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    // ---- layout ----

    /// <summary>Reference units to screen pixels: the layout keeps its proportions and fits the screen.</summary>
    /// <remarks>
    /// The player's interface scale multiplies the fitted size, but never so far that the canvas gets
    /// smaller than <see cref="DisplaySettings.MinCanvasShare"/> of the reference layout.
    /// </remarks>
    public float Scale
    {
        get
        {
            float fit = MathF.Min(_runtime.Screen.Width / (float)Screen.ReferenceWidth, _runtime.Screen.Height / (float)Screen.ReferenceHeight);
            float asked = _runtime.Display.InterfaceScale;
            if (asked <= 1f) return fit * asked;
            return MathF.Max(fit, MathF.Min(fit * asked, fit / DisplaySettings.MinCanvasShare));
        }
    }

    /// <summary>The whole screen in reference units (origin bottom left); wider than 1280 on a wide window.</summary>
    public Rect CanvasRect => new(0, 0, _runtime.Screen.Width / Scale, _runtime.Screen.Height / Scale);

    /// <summary>A canvas rectangle (origin bottom left) in screen pixels (origin top left).</summary>
    public Rect CanvasToScreen(Rect r)
    {
        float s = Scale;
        return new Rect(r.X * s, _runtime.Screen.Height - (r.Y + r.Height) * s, r.Width * s, r.Height * s);
    }

    /// <summary>A screen pixel (origin top left) as a canvas point (origin bottom left).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X / Scale, (_runtime.Screen.Height - screen.Y) / Scale);

    /// <summary>A pointer position in pixels with the origin bottom left (as the input kit reports it) as a canvas point.</summary>
    public Vector2 PointerToCanvas(Vector2 pointer) => pointer / Scale;

    // ---- selection ----

    /// <summary>The currently selected control, or null.</summary>
    public Widget? Selected { get; private set; }

    /// <summary>
    /// True when the selection should be outlined: after keyboard or gamepad navigation, or when the game
    /// selected a control itself; false after the pointer chose it, as desktop interfaces do.
    /// </summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Selects a control (or nothing) and shows its focus outline.</summary>
    public void Select(Widget? widget) => Select(widget, showFocus: true);

    internal void Select(Widget? widget, bool showFocus)
    {
        Selected = widget;
        FocusVisible = showFocus && widget is not null;
    }

    // ---- the widgets ----

    /// <summary>Every widget that has been created and not destroyed, shown or not.</summary>
    public IReadOnlyList<Widget> Widgets => _widgets;

    internal void Register(Widget w)
    {
        if (!_widgets.Contains(w)) _widgets.Add(w);
    }

    internal void Unregister(Widget w)
    {
        _widgets.Remove(w);
        if (Selected == w) Selected = null;
        if (_pressed == w) _pressed = null;
        if (_dragged == w) _dragged = null;
    }

    /// <summary>
    /// The widgets to draw now, back to front: enabled widgets on active objects, top-level hierarchies
    /// in creation order, each depth first. The list is rebuilt on every call and reused.
    /// </summary>
    public IReadOnlyList<Widget> DrawOrder()
    {
        _roots.Clear();
        foreach (var w in _widgets)
        {
            var obj = w.Owner;
            if (!obj.Exists || !obj.ActiveInHierarchy || HasWidgetAbove(obj)) continue;
            _roots.Add(obj);
        }
        _roots.Sort(ByLayerThenCreation);
        _order.Clear();
        SceneObject? last = null;
        foreach (var root in _roots)
        {
            if (root == last) continue; // two widgets on one object
            last = root;
            Collect(root);
        }
        return _order;
    }

    private static int LayerOf(SceneObject root)
    {
        var list = root.BehaviourList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Widget w) return w.SortOrder;
        }
        return 0;
    }

    private static bool HasWidgetAbove(SceneObject obj)
    {
        for (var p = obj.Parent; p is not null; p = p.Parent)
        {
            if (p.Find<Widget>() is not null) return true;
        }
        return false;
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.Exists || !obj.ActiveInHierarchy) return;
        var list = obj.BehaviourList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Widget w && w.IsActiveAndEnabled) _order.Add(w);
        }
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }

    /// <summary>
    /// True while a visible, interactable button or slider (other than an in-play control) is on screen, or
    /// while a modal widget is shown: a dialog wants the pointer even while its card is still moving in
    /// from off the screen, or before its buttons appear.
    /// </summary>
    public bool WantsPointer
    {
        get
        {
            var canvas = CanvasRect;
            foreach (var w in _widgets)
            {
                if (w.IsHudControl) continue;
                if (!IsUsable(w) && !(w.Modal && w.IsActiveAndEnabled)) continue;
                if (Overlaps(w.CanvasRect, canvas)) return true;
            }
            return false;
        }
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && a.XMax > b.X && a.Y < b.YMax && a.YMax > b.Y && a.Width > 0f && a.Height > 0f;

    private static bool IsUsable(Widget? w) => w switch
    {
        Button b => b.Interactable && b.IsActiveAndEnabled,
        Slider s => s.Interactable && s.IsActiveAndEnabled,
        _ => false,
    };

    private static bool IsControl(Widget w) => w is Button or Slider;

    /// <summary>
    /// The button or slider that a press at this canvas point would reach, or null: the topmost widget
    /// under the point that takes the pointer decides, and a label or icon passes it to its control.
    /// A control that is not interactable swallows the press.
    /// </summary>
    public Widget? ControlAt(Vector2 canvasPoint)
    {
        var order = DrawOrder();
        return ControlAt(order, canvasPoint);
    }

    private static Widget? ControlAt(IReadOnlyList<Widget> order, Vector2 canvasPoint)
    {
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var w = order[i];
            if (!IsControl(w) && !w.BlocksPointer) continue;
            if (!w.CanvasRect.Contains(canvasPoint)) continue;
            var control = IsControl(w) ? w : OwningControl(w);
            if (control is null) return null; // a panel or picture over everything below it
            return IsUsable(control) ? control : null;
        }
        return null;
    }

    private static Widget? OwningControl(Widget w)
    {
        for (var p = w.Owner.Parent; p is not null; p = p.Parent)
        {
            var list = p.BehaviourList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is Widget c && IsControl(c) && !c.IsDestroyed) return c;
            }
        }
        return null;
    }

    // ---- the frame step ----

    /// <summary>
    /// While set, the pointer and the keys are left alone: a screen that waits for the player to press the
    /// key to bind takes every key itself, Enter and the arrows included.
    /// </summary>
    public bool Suspended { get; set; }

    void IRuntimeSystem.BeginFrame()
    {
        if (Suspended)
        {
            EndPress();
            SetHover(null);
            return;
        }
        var input = _runtime.Input;
        var order = DrawOrder();
        HandlePointer(input, order);
        if (!input.CursorLocked) HandleKeys(input, order);
    }

    private void HandlePointer(InputKit input, IReadOnlyList<Widget> order)
    {
        bool fromMouse = input.Raw.Touches.Count == 0;
        if (input.CursorLocked && fromMouse)
        {
            // The mouse is aiming: no hover, and a press in progress ends without a click.
            EndPress();
            SetHover(null);
            return;
        }

        Touch? touch = PointerTouch(input.Touches);
        Vector2 position = touch?.Position ?? input.MousePosition;
        var canvasPoint = PointerToCanvas(position);
        var under = ControlAt(order, canvasPoint);

        if (touch is Touch t)
        {
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    EndPress();
                    _pointerFinger = t.FingerId;
                    Press(under, canvasPoint);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (_dragged is not null) DragTo(_dragged, canvasPoint);
                    break;
                case TouchPhase.Ended:
                    var pressed = _pressed;
                    EndPress();
                    if (pressed is Button b && under == b) b.Press(showFocus: false);
                    break;
                case TouchPhase.Canceled:
                    EndPress();
                    break;
            }
        }
        else if (_pointerFinger >= 0)
        {
            EndPress(); // the finger vanished without an end
        }

        if (!fromMouse && touch is null) under = null; // no finger on a touch screen: nothing hovers
        SetHover(under);
    }

    private Touch? PointerTouch(IReadOnlyList<Touch> touches)
    {
        if (touches.Count == 0) return null;
        if (_pointerFinger >= 0)
        {
            for (int i = 0; i < touches.Count; i++)
            {
                if (touches[i].FingerId == _pointerFinger) return touches[i];
            }
        }
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].Phase == TouchPhase.Began) return touches[i];
        }
        return _pointerFinger >= 0 ? null : touches[0];
    }

    private void Press(Widget? control, Vector2 canvasPoint)
    {
        Select(control, showFocus: false);
        if (control is Button b)
        {
            _pressed = b;
        }
        else if (control is Slider s)
        {
            _pressed = s;
            _dragged = s;
            s.IsDragging = true;
            DragTo(s, canvasPoint);
        }
    }

    private static void DragTo(Slider s, Vector2 canvasPoint)
    {
        if (!s.Interactable || !s.IsActiveAndEnabled) return;
        s.NormalizedValue = s.NormalizedAt(canvasPoint);
    }

    private void EndPress()
    {
        if (_dragged is not null) _dragged.IsDragging = false;
        _dragged = null;
        _pressed = null;
        _pointerFinger = -1;
    }

    private void SetHover(Widget? under)
    {
        foreach (var w in _widgets)
        {
            if (w is not Button b) continue;
            bool over = b == under;
            b.IsHovered = over;
            b.IsPressed = over && _pressed == b;
        }
    }

    private void HandleKeys(InputKit input, IReadOnlyList<Widget> order)
    {
        _controls.Clear();
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i].Modal) _controls.Clear(); // what lies under a modal widget is out of reach
            if (IsUsable(order[i])) _controls.Add(order[i]);
        }
        var current = Selected is not null && _controls.Contains(Selected) ? Selected : null;

        if (input.GetKeyDown(KeyCode.Tab))
        {
            bool back = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
            Tab(current, back ? -1 : 1);
            return;
        }

        var dir = Vector2.Zero;
        if (input.GetKeyDown(KeyCode.UpArrow) || input.GetPadButtonDown(PadButton.DpadUp)) dir = new Vector2(0f, 1f);
        else if (input.GetKeyDown(KeyCode.DownArrow) || input.GetPadButtonDown(PadButton.DpadDown)) dir = new Vector2(0f, -1f);
        else if (input.GetKeyDown(KeyCode.RightArrow) || input.GetPadButtonDown(PadButton.DpadRight)) dir = Vector2.UnitX;
        else if (input.GetKeyDown(KeyCode.LeftArrow) || input.GetPadButtonDown(PadButton.DpadLeft)) dir = -Vector2.UnitX;
        if (dir != Vector2.Zero)
        {
            if (current is Slider s && AlongSlider(s, dir) is float sign)
            {
                Step(s, sign);
            }
            else
            {
                Move(current, dir);
            }
            return;
        }

        bool submit = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space) || input.GetPadButtonDown(PadButton.South);
        if (submit && current is Button button) button.Click();
    }


    private void Tab(Widget? current, int step)
    {
        if (_controls.Count == 0) return;
        int i = current is null ? (step > 0 ? 0 : _controls.Count - 1) : (_controls.IndexOf(current) + step + _controls.Count) % _controls.Count;
        Select(_controls[i]);
    }

    private static float? AlongSlider(Slider s, Vector2 dir)
    {
        var axis = s.Direction == SliderDirection.LeftToRight ? new Vector2(1f, 0f) : new Vector2(0f, 1f);
        float d = Vector2.Dot(axis, dir);
        return d == 0f ? null : d;
    }

    private static void Step(Slider s, float sign)
    {
        float range = s.MaxValue - s.MinValue;
        float step = s.WholeNumbers ? 1f : range / 10f;
        s.Value += sign * step;
    }

    /// <summary>Moves the selection to the nearest control in a direction; an empty selection takes the first control.</summary>
    private void Move(Widget? current, Vector2 dir)
    {
        if (_controls.Count == 0) return;
        if (current is null)
        {
            Select(_controls[0]);
            return;
        }
        var from = current.CanvasRect.Center;
        Widget? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _controls)
        {
            if (c == current) continue;
            var d = c.CanvasRect.Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 0.5f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Controls straight ahead win over nearer ones far off to the side.
            float score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best is not null) Select(best);
        else FocusVisible = true;
    }
}
