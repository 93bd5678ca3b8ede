using System.Numerics;
using Engine.Input;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The retained UI of a world. Right after input is polled it lays out every active canvas,
/// finds what the pointer is on (top-most first: later canvases and later siblings win,
/// pop-ups above all), delivers presses, drags, clicks, the wheel and the keyboard to the
/// controls, and claims what it used so the 3D world does not see it. The window host calls
/// <see cref="Draw"/> once per frame after the 3D scene.
/// </summary>
public sealed class UiSystem : IWorldSystem
{
    private const int PrimaryButton = 0;
    // Movement in screen pixels after which a press inside a scroll view becomes a drag of the list.
    private const float DragThreshold = 6f;

    private readonly List<UiDrawItem> _items = new();
    private UiElement? _pressElement;
    private UiElement? _dragElement;
    private Vector2 _pressPosition;
    private Vector2 _lastPointer;
    private bool _dragging;
    private bool _pressOnOverlay;
    private bool _pressSwallowed;
    private SceneObject? _tooltipObject;
    private float _tooltipRest;
    private Vector2 _tooltipAnchor;
    private IUiOverlay? _overlay;
    private World? _world;
    private readonly List<Action> _escapeClosers = new();

    static UiSystem()
    {
        // Pictures on the UI count as used, so releasing unused assets keeps their GPU copies.
        Rendering.UnusedAssets.AddTextureSource(TexturesShown);
    }

    private static IEnumerable<Rendering.Texture2D> TexturesShown(World world)
    {
        foreach (var image in world.FindAll<RawImage>(includeInactive: true))
            if (image.Texture != null) yield return image.Texture;
        foreach (var button in world.FindAll<Button>(includeInactive: true))
            if (button.IconTexture != null) yield return button.IconTexture;
    }

    /// <summary>UI runs right after input.</summary>
    public int Order => -900;

    /// <summary>The look controls draw with.</summary>
    public Theme Theme { get; set; } = Theme.Dark;

    /// <summary>Measures text for layout and caret placement; the last painter used, or an estimate headless.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Smallest and largest <see cref="UserScale"/>.</summary>
    public const float MinUserScale = 0.5f, MaxUserScale = 4f;

    private float _userScale = 1f;

    /// <summary>
    /// The user's UI size on top of each canvas's fit of its reference screen (1 is the
    /// designed size): every canvas, control, text and pop-up grows or shrinks with it.
    /// Kept within <see cref="MinUserScale"/> and <see cref="MaxUserScale"/>.
    /// </summary>
    public float UserScale
    {
        get => _userScale;
        set => _userScale = float.IsFinite(value) ? Math.Clamp(value, MinUserScale, MaxUserScale) : 1f;
    }

    /// <summary>The world time of the current frame in seconds.</summary>
    public double Time { get; private set; }

    /// <summary>The pointer in screen pixels as of this frame's input.</summary>
    public Vector2 Pointer { get; private set; }

    /// <summary>The object under the pointer that takes clicks or presses, or null.</summary>
    public SceneObject? HoveredObject { get; private set; }

    /// <summary>The object a held press began on, or null.</summary>
    public SceneObject? PressedObject { get; private set; }

    /// <summary>The element that has the keyboard (a text field), or null.</summary>
    public UiElement? Focused { get; private set; }

    /// <summary>
    /// The control that Tab and Shift+Tab moved to, drawn with a focus ring, or null; Enter and
    /// Space press it (a text field reached so takes the keyboard). Any press of the pointer
    /// takes the ring away.
    /// </summary>
    public UiElement? FocusedControl { get; private set; }

    /// <summary>True while Escape has a use in the UI (a field is being edited, a list or a question is open), so it must not quit.</summary>
    public bool WantsEscape => Focused != null || _overlay is { IsAlive: true } || ModalOpen;

    /// <summary>True while a question waits for an answer: the keyboard is its alone (<see cref="QuestionDialog"/>).</summary>
    public bool ModalOpen => ModalCount > 0;

    /// <summary>True when a question had the keyboard as this frame began: this frame's keys are its answer, nobody else's.</summary>
    public bool KeysHeldByQuestion { get; private set; }

    // Open questions; each counts itself in while enabled.
    internal int ModalCount { get; set; }

    /// <summary>True while a panel closes on Escape (<see cref="CloseOnEscape"/>), so Escape must not quit either.</summary>
    public bool EscapeCloses => _escapeClosers.Count > 0;

    /// <summary>
    /// Makes Escape run <paramref name="close"/> (a help panel closing itself), once, while no list
    /// is open and no field is being edited; the last one added closes first. Adding it again
    /// moves it to the top.
    /// </summary>
    public void CloseOnEscape(Action close)
    {
        _escapeClosers.Remove(close);
        _escapeClosers.Add(close);
    }

    /// <summary>Takes back a <see cref="CloseOnEscape"/> (the panel closed some other way).</summary>
    public void StopClosingOnEscape(Action close) => _escapeClosers.Remove(close);

    /// <summary>The tooltip text showing now, or null.</summary>
    public string? ShownTooltip => _tooltipObject != null && _tooltipRest >= Theme.TooltipDelay
        ? _tooltipObject.GetComponent<Tooltip>()?.Text : null;

    /// <inheritdoc />
    public void OnFrameStart(World world)
    {
        _world = world;
        Time = world.Time;
        KeysHeldByQuestion = ModalOpen;
        var input = world.GetSystem<InputSystem>();
        if (input == null) return;
        var frame = input.Frame;
        Layout(frame.ScreenWidth, frame.ScreenHeight);
        if (_overlay is { IsAlive: false }) _overlay = null;
        if (Focused is { IsActiveAndEnabled: false }) SetFocus(null);
        if (FocusedControl is { IsActiveAndEnabled: false }) FocusedControl = null;

        var pointer = frame.MousePosition;
        Pointer = pointer;
        var overOverlay = _overlay?.Contains(pointer) == true;
        var hit = overOverlay ? null : HitTest(pointer);
        input.PointerOverUi = overOverlay || hit != null;
        HoveredObject = overOverlay ? null : PressTargetOf(hit)?.Object;

        // The pointer takes over from the keyboard: the focus ring goes.
        for (var b = 0; b < InputSnapshot.MouseButtonCount; b++)
            if (frame.MouseDown[b]) FocusedControl = null;
        if (frame.MouseDown[PrimaryButton]) Press(input, pointer, hit, overOverlay);
        // The other buttons do nothing in the UI, but a press on a panel is still not the world's.
        for (var b = 1; b < InputSnapshot.MouseButtonCount; b++)
            if (frame.MouseDown[b] && input.PointerOverUi) input.ClaimMouse(b);
        var pressing = PressedObject != null || _dragElement != null || _pressOnOverlay;
        // A release the window never reported (focus lost mid-press) ends the press without a click.
        if (pressing && !frame.MouseHeld[PrimaryButton] && !frame.MouseUp[PrimaryButton] && !frame.MouseDown[PrimaryButton])
            Release(pointer, click: false);
        else if (pressing) Drag(pointer);
        if (frame.MouseUp[PrimaryButton]) Release(pointer);
        _lastPointer = pointer;
        // After the press handling, so a press hides the tooltip in its own frame.
        UpdateTooltip(hit, pointer, world.DeltaTime, frame.MouseHeld[PrimaryButton] || frame.MouseDown[PrimaryButton]);

        if (frame.Wheel != 0) Scroll(input, pointer, hit, overOverlay, frame.Wheel);
        // Escape closes an open list first, and is used up doing so.
        var listClosed = false;
        if (_overlay != null && frame.KeysDown.Contains(Key.Escape))
        {
            var open = _overlay;
            _overlay = null;
            open.Dismiss();
            listClosed = true;
        }
        if (!listClosed && Focused == null && !ModalOpen && CloseByEscape(frame, input)) input.ClaimKey(Key.Escape);
        // An open question has the keyboard to itself: no focus ring moves under it.
        if (_overlay == null && !listClosed && !ModalOpen) Navigate(frame, input);
        // The key that ends an edit (Enter, Escape) belongs to the field too, not the world.
        var editing = Focused != null && !listClosed;
        if (editing) Focused?.OnFocusKeys(frame, this);
        input.KeyboardClaimedByUi = editing || listClosed || Focused != null || ModalOpen;
    }

    // Escape with nothing else to do closes the panel that asked for it last.
    private bool CloseByEscape(InputSnapshot frame, InputSystem input)
    {
        if (_escapeClosers.Count == 0 || !frame.KeysDown.Contains(Key.Escape)) return false;
        var close = _escapeClosers[^1];
        _escapeClosers.RemoveAt(_escapeClosers.Count - 1);
        try
        {
            close();
        }
        catch (Exception e)
        {
            Services.Log.Error($"Closing on Escape failed: {e}");
        }
        return true;
    }

    // Tab and Shift+Tab move the focus ring; Enter and Space press what it is on. A field being
    // edited keeps Enter and Space for itself, but Tab still moves on from it.
    private void Navigate(InputSnapshot frame, InputSystem input)
    {
        if (frame.KeysDown.Contains(Key.Tab) || frame.KeysRepeated.Contains(Key.Tab))
        {
            input.ClaimKey(Key.Tab);
            MoveFocus(frame.ShiftHeld ? -1 : 1);
            return;
        }
        if (Focused != null || FocusedControl is not { IsActiveAndEnabled: true } control) return;
        foreach (var key in ActivationKeys)
        {
            if (!frame.KeysDown.Contains(key)) continue;
            input.ClaimKey(key);
            Activate(control);
            return;
        }
        // Held after a press, the key still belongs to the control, not to the world's jump.
        foreach (var key in ActivationKeys)
            if (frame.HeldKeys.Contains(key)) input.ClaimKey(key);
    }

    private static readonly Key[] ActivationKeys = [Key.Enter, Key.KeypadEnter, Key.Space];

    /// <summary>
    /// Moves the focus ring to the next control (<paramref name="direction"/> 1) or the previous
    /// one (−1) in Tab order, wrapping round; the first Tab goes to the first control.
    /// </summary>
    public void MoveFocus(int direction)
    {
        var stops = FocusOrder.Stops(_items, HitTest);
        if (stops.Count == 0)
        {
            FocusedControl = null;
            return;
        }
        var at = stops.IndexOf(FocusedControl ?? Focused!);
        var next = at < 0
            ? (direction >= 0 ? 0 : stops.Count - 1)
            : ((at + Math.Sign(direction == 0 ? 1 : direction)) % stops.Count + stops.Count) % stops.Count;
        FocusOn(stops[next]);
    }

    /// <summary>Puts the focus ring on a control (a text field also takes the keyboard), scrolling it into view.</summary>
    public void FocusOn(UiElement control)
    {
        FocusedControl = control;
        SetFocus(control is InputField { Interactable: true } ? control : null);
        FocusOrder.ScrollIntoView(control);
    }

    // What Enter and Space do to the focused control: what a click on it would do.
    private void Activate(UiElement control)
    {
        switch (control)
        {
            case InputField field:
                SetFocus(field);
                break;
            case Button { Interactable: false }:
            case Dropdown { Interactable: false }:
                break;
            default:
                DeliverClick(control.SceneObject, control.ScreenRect.Center);
                break;
        }
    }

    /// <summary>Lays out the UI for the painter's screen and draws it: canvases, then pop-ups, then the tooltip.</summary>
    public void Draw(IUiPainter painter)
    {
        TextMeasurer = painter;
        Layout(painter.ScreenWidth, painter.ScreenHeight);
        var context = new UiDrawContext(painter, Theme, this);
        painter.SetClip(null);
        foreach (var item in _items)
        {
            context.Scale = item.Scale;
            context.SetItemClip(item.Clip);
            if (item.Over) item.Element.DrawOver(context, item.Rect);
            else item.Element.Draw(context, item.Rect);
        }
        context.SetItemClip(null);
        DrawFocusRing(context);
        if (_overlay is { IsAlive: true } overlay) overlay.Draw(context);
        DrawTooltip(context);
        painter.SetClip(null);
        painter.Flush();
    }

    /// <summary>The top-most element under a point that takes the pointer, or null.</summary>
    public UiElement? HitTest(Vector2 point)
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (!item.Over && item.Element.IsRaycastTarget && item.Hit(point)) return item.Element;
        }
        return null;
    }

    /// <summary>Gives an element the keyboard (null takes it away); the previous one finishes editing.</summary>
    public void SetFocus(UiElement? element)
    {
        if (Focused == element) return;
        var previous = Focused;
        Focused = element;
        previous?.OnFocusLost();
        if (Focused == element) element?.OnFocusGained();
    }

    /// <summary>The clipboard of the input source in use, or null without input.</summary>
    internal IInputSource? Clipboard() => _world?.GetSystem<InputSystem>()?.Source;

    internal void OpenOverlay(IUiOverlay overlay)
    {
        if (_overlay != null && _overlay != overlay) _overlay.Dismiss();
        _overlay = overlay;
    }

    internal void CloseOverlay(IUiOverlay overlay)
    {
        if (_overlay == overlay) _overlay = null;
    }

    internal bool IsOverlayOpen(IUiOverlay overlay) => _overlay == overlay;

    /// <summary>The number of laid-out elements (for diagnostics and benchmarks).</summary>
    public int ElementCount => _items.Count;

    /// <summary>
    /// The elements of the last layout pass that the pointer finds, in draw order, each with its
    /// rectangle and the part of it its clip leaves visible (empty when scrolled out of view):
    /// what a person could click now. For tools that drive the UI from outside.
    /// </summary>
    public IEnumerable<(UiElement Element, ScreenRect Rect, ScreenRect Visible)> PointerTargets()
    {
        foreach (var item in _items)
            if (!item.Over && item.Element.IsRaycastTarget)
                yield return (item.Element, item.Rect, item.Clip is { } clip ? item.Rect.Intersect(clip) : item.Rect);
    }

    private void Press(InputSystem input, Vector2 pointer, UiElement? hit, bool overOverlay)
    {
        _pressPosition = pointer;
        _lastPointer = pointer;
        _dragging = false;
        _pressSwallowed = false;
        if (_overlay != null)
        {
            input.ClaimMouse(PrimaryButton);
            if (overOverlay)
            {
                _pressOnOverlay = true;
                _overlay.Press(pointer);
                return;
            }
            // A press beside an open list only closes it, as people expect of pop-ups.
            var open = _overlay;
            _overlay = null;
            open.Dismiss();
            _pressSwallowed = true;
            return;
        }
        if (hit == null)
        {
            SetFocus(null);
            return;
        }
        input.ClaimMouse(PrimaryButton);
        var target = PressTargetOf(hit);
        PressedObject = target?.Object;
        _pressElement = target?.Element;
        _dragElement = DragTargetOf(hit);
        SetFocus(_pressElement is { Focusable: true } ? _pressElement : null);
        var p = new UiPointer(pointer, pointer, Vector2.Zero);
        _pressElement?.OnPress(p);
        if (_dragElement != null && _dragElement == _pressElement) _dragging = true;
    }

    private void Drag(Vector2 pointer)
    {
        if (_pressOnOverlay || _pressSwallowed || _dragElement == null) return;
        var delta = pointer - _lastPointer;
        if (!_dragging && Vector2.Distance(pointer, _pressPosition) >= DragThreshold)
        {
            _dragging = true;
            // The list takes over: the press no longer ends in a click of the entry under it.
            if (_dragElement != _pressElement) PressedObject = null;
        }
        if (_dragging && (delta != Vector2.Zero || _dragElement == _pressElement))
            _dragElement.OnDrag(new UiPointer(pointer, _pressPosition, delta));
    }

    private void Release(Vector2 pointer, bool click = true)
    {
        if (_pressOnOverlay)
        {
            _pressOnOverlay = false;
            _overlay?.Release(pointer, click && _overlay.Contains(pointer));
            return;
        }
        var p = new UiPointer(pointer, _pressPosition, pointer - _lastPointer);
        var pressed = PressedObject;
        var pressElement = _pressElement;
        var dragElement = _dragElement;
        PressedObject = null;
        _pressElement = null;
        _dragElement = null;
        _pressSwallowed = false;
        pressElement?.OnRelease(p);
        if (_dragging) dragElement?.OnDragEnd(p);
        _dragging = false;
        if (!click || pressed == null || !pressed.ActiveInHierarchy) return;
        var releasedOn = PressTargetOf(HitTest(pointer))?.Object;
        if (releasedOn == pressed) DeliverClick(pressed, pointer);
    }

    private void Scroll(InputSystem input, Vector2 pointer, UiElement? hit, bool overOverlay, float amount)
    {
        if (overOverlay)
        {
            _overlay!.Scroll(amount);
            input.WheelClaimedByUi = true;
            return;
        }
        if (hit == null) return;
        // The wheel over any panel stays in the UI, even where nothing scrolls.
        input.WheelClaimedByUi = true;
        for (var obj = hit.SceneObject; obj != null; obj = obj.Transform.Parent?.SceneObject)
            foreach (var e in obj.GetComponents<UiElement>())
                if (e.IsActiveAndEnabled && e.HandlesScroll)
                {
                    e.OnScroll(amount);
                    return;
                }
    }

    private static void DeliverClick(SceneObject target, Vector2 pointer)
    {
        var click = new PointerClick(target, pointer, PrimaryButton);
        foreach (var handler in target.GetComponents<IPointerClickHandler>())
        {
            if (handler is Behaviour { IsActiveAndEnabled: false }) continue;
            try
            {
                handler.OnPointerClick(click);
            }
            catch (Exception e)
            {
                Services.Log.Error($"Click handler {handler.GetType().Name} on \"{target.Name}\" failed: {e}");
            }
        }
    }

    private readonly record struct PressTarget(SceneObject Object, UiElement? Element);

    // The nearest object, from the hit one up to its canvas, that takes presses or clicks.
    private static PressTarget? PressTargetOf(UiElement? hit)
    {
        for (var obj = hit?.SceneObject; obj != null; obj = obj.Transform.Parent?.SceneObject)
        {
            UiElement? pressElement = null;
            var clickable = false;
            foreach (var c in obj.Components)
            {
                if (c is Behaviour { IsActiveAndEnabled: false }) continue;
                if (c is UiElement { HandlesPress: true } e) pressElement ??= e;
                if (c is IPointerClickHandler) clickable = true;
            }
            if (pressElement != null || clickable) return new PressTarget(obj, pressElement);
            if (obj.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private static UiElement? DragTargetOf(UiElement hit)
    {
        for (var obj = hit.SceneObject; obj != null; obj = obj.Transform.Parent?.SceneObject)
            foreach (var e in obj.GetComponents<UiElement>())
                if (e.IsActiveAndEnabled && e.HandlesDrag) return e;
        return null;
    }

    private void UpdateTooltip(UiElement? hit, Vector2 pointer, float dt, bool pressing)
    {
        SceneObject? owner = null;
        for (var obj = hit?.SceneObject; obj != null; obj = obj.Transform.Parent?.SceneObject)
            if (obj.GetComponent<Tooltip>() is { IsActiveAndEnabled: true, Text.Length: > 0 })
            {
                owner = obj;
                break;
            }
        if (owner != _tooltipObject || pressing)
        {
            _tooltipObject = pressing ? null : owner;
            _tooltipRest = 0;
        }
        else if (owner != null) _tooltipRest += dt;
        if (_tooltipRest < Theme.TooltipDelay) _tooltipAnchor = pointer;
    }

    // A ring just outside the focused control, in the accent colour, above everything but lists.
    private void DrawFocusRing(UiDrawContext context)
    {
        if (FocusedControl is not { IsActiveAndEnabled: true } control) return;
        foreach (var item in _items)
        {
            if (item.Element != control || item.Over) continue;
            context.Scale = item.Scale;
            var pad = context.Px(3);
            var ring = new ScreenRect(item.Rect.X - pad, item.Rect.Y - pad, item.Rect.Width + 2 * pad, item.Rect.Height + 2 * pad);
            context.Painter.StrokeRect(ring, Theme.AccentBright, context.Px(Theme.ControlRadius + 3), context.Px(2));
            return;
        }
    }

    private void DrawTooltip(UiDrawContext context)
    {
        var text = ShownTooltip;
        if (text == null || _tooltipObject == null) return;
        context.Scale = _tooltipObject.GetComponent<UiRect>()?.Scale ?? 1f;
        var pad = context.Px(8);
        var width = context.TextWidth(text, FontFace.Body, Theme.SmallSize) + 2 * pad;
        var height = context.Px(Theme.SmallSize) + 2 * pad;
        var x = Math.Clamp(_tooltipAnchor.X + context.Px(14), 0, MathF.Max(0, context.Painter.ScreenWidth - width));
        var y = _tooltipAnchor.Y + context.Px(20);
        if (y + height > context.Painter.ScreenHeight) y = _tooltipAnchor.Y - height - context.Px(8);
        var box = new ScreenRect(x, y, width, height);
        context.Shadow(box, context.Px(6), 6);
        context.Panel(box, Theme.Tooltip, context.Px(6), Theme.Accent.Fade(0.45f));
        context.Text(text, box.Inset(pad, 0), FontFace.Body, Theme.SmallSize, Theme.Text);
    }

    private void Layout(int width, int height)
    {
        _items.Clear();
        var screen = new ScreenRect(0, 0, width, height);
        foreach (var canvas in Canvases())
        {
            var scale = canvas.ScaleFor(width, height) * _userScale;
            var rect = canvas.GetComponent<UiRect>();
            if (rect != null)
            {
                rect.ScreenRect = screen;
                rect.Scale = scale;
            }
            VisitContent(canvas.SceneObject, screen, null, scale);
        }
    }

    private List<Canvas> Canvases()
    {
        var list = new List<Canvas>();
        var world = _world ?? World.Current;
        if (world == null) return list;
        foreach (var root in world.Roots)
        {
            if (!root.ActiveInHierarchy) continue;
            foreach (var canvas in root.GetComponentsInChildren<Canvas>())
                if (canvas.IsActiveAndEnabled && canvas.SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() == null)
                    list.Add(canvas);
        }
        // Stable: equal sort orders keep creation order.
        return list.Select((c, i) => (c, i)).OrderBy(p => p.c.SortOrder).ThenBy(p => p.i).Select(p => p.c).ToList();
    }

    private void Visit(SceneObject obj, ScreenRect parent, ScreenRect? clip, float scale)
    {
        if (!obj.ActiveInHierarchy) return;
        var rect = UiRect.ResolveFor(obj, parent, scale);
        VisitContent(obj, rect, clip, scale);
    }

    private void VisitContent(SceneObject obj, ScreenRect rect, ScreenRect? clip, float scale)
    {
        var childClip = clip;
        foreach (var component in obj.Components)
        {
            if (component is not UiElement { IsActiveAndEnabled: true } element) continue;
            element.BeforeChildrenLayout(rect, scale);
            _items.Add(new UiDrawItem(element, rect, clip, scale));
            if (element.ClipsChildren)
            {
                var own = element.ChildClip(rect);
                childClip = childClip is { } c ? c.Intersect(own) : own;
            }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i].SceneObject, rect, childClip, scale);
        foreach (var component in obj.Components)
            if (component is UiElement { IsActiveAndEnabled: true, DrawsOverChildren: true } element)
                _items.Add(new UiDrawItem(element, rect, clip, scale, Over: true));
    }
}
