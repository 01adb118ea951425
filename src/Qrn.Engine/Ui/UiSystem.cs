/*
 * Keeps the registered canvases and modal layers, paints them back to front and turns one frame's
 * pointer, wheel and key input into handler calls. Draw and Raycast walk the same object trees in
 * opposite directions, so a change to drawing order, masking or modal handling in one needs its
 * match in the other. Both rely on the canvas list, sorted lazily through a dirty flag, and on
 * FindTopModal, whose result includes an index into that list. RouteInput picks its targets when a
 * press begins, holds them in fields until the release, and delivers through the Send methods,
 * which log a handler's exception and carry on.
 */
using System.Numerics;
using Qrn.Engine.Input;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Ui;

/// <summary>
/// Draws the canvases and routes pointer and keyboard input to UI. The pointer goes to the topmost element under
/// it (the last drawn); the press goes to the nearest object at or above that element with pointer handlers,
/// drags to the nearest drag handler, the wheel to the nearest scroll handler, keys to the focused field.
/// The topmost <see cref="ModalLayer"/> is drawn last in its canvas over its dimmer, and while it is up nothing
/// drawn below it takes the pointer or the keyboard.
/// </summary>
public sealed class UiSystem
{
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Scratch list refilled for each delivery to the pressed object, so that routing needs no new
    /// list each time.
    /// </summary>
    private readonly List<IPointerHandler> _handlers = new();
    private readonly List<ModalLayer> _modals = new();
    /// <summary>
    /// Scratch paths that DrawsAfter fills and compares; their content means nothing between calls.
    /// </summary>
    private readonly List<int> _pathA = new();
    private readonly List<int> _pathB = new();
    private readonly Engine _engine;
    private bool _orderDirty;
    /// <summary>
    /// Object that received the press. It is kept until the release so that up and click go to it
    /// wherever the pointer has moved since.
    /// </summary>
    private GameObject? _pressObject;
    /// <summary>
    /// Drag target chosen at the press. It may be set with no drag under way; _dragging tells
    /// whether OnBeginDrag has been sent.
    /// </summary>
    private IDragHandler? _dragHandler;
    private bool _dragging;
    /// <summary>
    /// True from the press until a drag begins on a handler whose CancelsClick is true; the release
    /// then sends up but no click.
    /// </summary>
    private bool _clickEligible;
    private IFocusable? _focused;

    internal UiSystem(Engine engine) => _engine = engine;

    /// <summary>Canvas units to window pixels for the current window size (the UI camera).</summary>
    public Matrix3x2 CanvasToWindow => Canvas.CanvasToWindow(_engine.Screen.Width, _engine.Screen.Height);

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, CanvasToWindow);

    public Vector2 ScreenToCanvas(Vector2 windowPoint)
    {
        // Inverts the matrix CanvasToScreen uses, so the two conversions undo each other at the
        // current window size.
        Matrix3x2.Invert(CanvasToWindow, out var inverse);
        return Vector2.Transform(windowPoint, inverse);
    }

    public IFocusable? Focused => _focused;

    internal void Register(Canvas canvas)
    {
        // A new canvas lands at the end of the list whatever its sort order, so the list must be
        // sorted before its order is used again. Removal leaves the rest in order and needs no
        // flag.
        _canvases.Add(canvas);
        _orderDirty = true;
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>
    /// Registration order has no bearing on which layer is on top; FindTopModal compares their
    /// places in the draw order.
    /// </summary>
    internal void Register(ModalLayer modal) => _modals.Add(modal);

    internal void Unregister(ModalLayer modal) => _modals.Remove(modal);

    /// <summary>The modal layer on top (the last one drawn), or null when none is up.</summary>
    public ModalLayer? TopModal
    {
        get
        {
            SortCanvases();
            return FindTopModal(out _);
        }
    }

    /// <summary>
    /// Goes through the layers that are up and keeps the one drawn last: the higher canvas wins,
    /// and within one canvas DrawsAfter decides. The index is -1 when the result is null. It refers
    /// to the current order of the canvas list, so it goes stale once that list is sorted or
    /// changed.
    /// </summary>
    private ModalLayer? FindTopModal(out int canvasIndex)
    {
        canvasIndex = -1;
        ModalLayer? top = null;
        for (var i = 0; i < _modals.Count; i++)
        {
            var modal = _modals[i];
            if (!modal.IsUp)
                continue;
            var index = CanvasIndexOf(modal.GameObject);
            // A layer counts only if the root of its tree carries a registered canvas that is
            // itself active; otherwise an undrawn layer would block input to the rest.
            if (index < 0 || !_canvases[index].IsActiveAndEnabled)
                continue;
            if (top is null || index > canvasIndex || (index == canvasIndex && DrawsAfter(modal.GameObject, top.GameObject)))
            {
                top = modal;
                canvasIndex = index;
            }
        }
        return top;
    }

    private int CanvasIndexOf(GameObject node)
    {
        // The canvas is looked up on the root object alone, so a canvas component lower in the
        // tree is not considered. The result is -1 when the root has none or it is not registered.
        var root = node;
        while (root.Parent is not null)
            root = root.Parent;
        var canvas = root.GetComponent<Canvas>();
        return canvas is null ? -1 : _canvases.IndexOf(canvas);
    }

    // Within one canvas: parents draw before children, children in sibling order.
    private bool DrawsAfter(GameObject a, GameObject b)
    {
        SiblingPath(a, _pathA);
        SiblingPath(b, _pathB);
        var shared = Math.Min(_pathA.Count, _pathB.Count);
        // The first differing sibling index decides. Paths 0,2 and 0,1,5 differ at their second
        // step, and 2 is greater than 1, so the first object draws later despite its shorter path.
        for (var i = 0; i < shared; i++)
        {
            if (_pathA[i] != _pathB[i])
                return _pathA[i] > _pathB[i];
        }
        // With no difference so far, one path begins with the other: the longer belongs to a
        // descendant, which draws after its ancestor. Equal paths give false.
        return _pathA.Count > _pathB.Count;
    }

    private static void SiblingPath(GameObject node, List<int> path)
    {
        path.Clear();
        // Climbs from the node and then reverses, so index 0 is the step just below the root. The
        // root itself adds no step and has an empty path.
        for (var at = node; at.Parent is not null; at = at.Parent)
            path.Add(at.SiblingIndex);
        path.Reverse();
    }

    /// <summary>Whether what a node shows lies above the top modal layer: inside it, or on a higher canvas.</summary>
    private bool IsAboveModal(GameObject node, ModalLayer top, int topCanvas) =>
        IsUnder(node, top.GameObject) || CanvasIndexOf(node) > topCanvas;

    public void SetFocus(IFocusable? focusable)
    {
        if (ReferenceEquals(focusable, _focused))
            return;
        // The field changes before either callback runs, so a handler that reads Focused sees the
        // new holder. The old one is blurred before the new one is focused.
        var previous = _focused;
        _focused = focusable;
        previous?.OnBlur();
        focusable?.OnFocus();
    }

    private void SortCanvases()
    {
        if (!_orderDirty)
            return;
        _orderDirty = false;
        // List.Sort is not stable, so equal sort orders fall back to Serial; without that, tied
        // canvases could swap places between sorts.
        _canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Serial.CompareTo(b.Serial));
    }

    /// <summary>Marks the draw order stale after a canvas's sort order changed.</summary>
    public void InvalidateOrder() => _orderDirty = true;

    public void Draw(IRenderer renderer, IFontMetrics fonts)
    {
        // Forces a sort on each draw, so a sort order changed without InvalidateOrder still takes
        // effect here.
        _orderDirty = true;
        SortCanvases();
        var canvasToWindow = CanvasToWindow;
        var top = FindTopModal(out var topCanvas);
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled)
                continue;
            // The layer's object is skipped in its own canvas's pass, because DrawModal paints it
            // afterwards over the dimmer.
            DrawNode(canvas.GameObject, 1f, renderer, fonts, canvasToWindow, i == topCanvas ? top?.GameObject : null);
            if (i == topCanvas && top is not null)
                DrawModal(top, renderer, fonts, canvasToWindow);
        }
    }

    /// <summary>The dimmer over the whole window, then the layer with the alpha its parents give it.</summary>
    private void DrawModal(ModalLayer modal, IRenderer renderer, IFontMetrics fonts, in Matrix3x2 canvasToWindow)
    {
        // Starting at the layer skips the walk down from the canvas, so the alpha of the enclosing
        // groups has to be gathered here.
        var inherited = 1f;
        for (var node = modal.GameObject.Parent; node is not null; node = node.Parent)
        {
            if (node.GetComponent<CanvasGroup>() is { Enabled: true } group)
                inherited *= group.Alpha;
        }
        // The dimmer needs the layer's own group alpha too, but DrawNode multiplies that in by
        // itself. With 0.5 on a parent and 0.5 on the layer, the dimmer gets 0.25, while DrawNode
        // is passed 0.5 and reaches 0.25; passing 0.25 would fade the content twice.
        var own = modal.GameObject.GetComponent<CanvasGroup>() is { Enabled: true } ownGroup ? ownGroup.Alpha : 1f;
        var dimmer = modal.DimmerColor(inherited * own);
        if (dimmer.A > 0)
            renderer.FillRect(new RectF(0, 0, _engine.Screen.Width, _engine.Screen.Height), dimmer);
        DrawNode(modal.GameObject, inherited, renderer, fonts, canvasToWindow, null);
    }

    /// <summary>
    /// Draws a node's graphics, then its children over them, passing the accumulated alpha down.
    /// Returning early leaves out the whole subtree, which is why ActiveSelf is enough: children of
    /// an inactive node are not reached.
    /// </summary>
    private static void DrawNode(GameObject node, float alpha, IRenderer renderer, IFontMetrics fonts, in Matrix3x2 canvasToWindow, GameObject? skip)
    {
        if (!node.ActiveSelf || node.IsDestroyed || ReferenceEquals(node, skip))
            return;
        var components = node.Components;
        RectTransform? rect = null;
        var masked = false;
        // A first pass over the components collects alpha, rect and mask, so the result does not
        // depend on whether a group or mask was added before or after a graphic.
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup group when group.Enabled:
                    alpha *= group.Alpha;
                    break;
                case RectTransform r:
                    rect = r;
                    break;
                case RectMask mask when mask.Enabled:
                    masked = true;
                    break;
            }
        }
        if (alpha <= 0f || rect is null)
            return;
        var toWindow = rect.DrawToWindow(canvasToWindow);
        var size = rect.Size;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && graphic.Enabled)
            {
                // The transform is popped after each graphic because each node's matrix already
                // maps straight to the window; a child drawn under its parent's transform would be
                // transformed twice.
                renderer.PushTransform(toWindow);
                graphic.RunDraw(new UiDrawContext(renderer, fonts, alpha, size, toWindow));
                renderer.PopTransform();
            }
        }
        if (masked)
            renderer.PushClip(new UiDrawContext(renderer, fonts, alpha, size, toWindow).WindowBounds(new RectF(0, 0, size.X, size.Y)));
        // The node's own graphics came before the clip, so its mask limits only the children. The
        // clip is the window-aligned bounding box, which is larger than the rect when that is
        // rotated.
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            DrawNode(children[i], alpha, renderer, fonts, canvasToWindow, skip);
        if (masked)
            renderer.PopClip();
    }

    /// <summary>The topmost graphic that takes the pointer at a window point, or null.</summary>
    public Graphic? Raycast(Vector2 windowPoint)
    {
        SortCanvases();
        var canvasToWindow = CanvasToWindow;
        var top = FindTopModal(out var topCanvas);
        // Runs from the last drawn canvas to the first, so the first hit is the one on top.
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled)
                continue;
            // Below the top modal layer nothing takes the pointer: a tap beside its content lands on its dimmer.
            if (i == topCanvas && top is not null)
                return RaycastNode(top.GameObject, windowPoint, canvasToWindow) ?? top;
            var hit = RaycastNode(canvas.GameObject, windowPoint, canvasToWindow);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    public bool IsPointerOverUi(Vector2 windowPoint) => Raycast(windowPoint) is not null;

    private static Graphic? RaycastNode(GameObject node, Vector2 point, in Matrix3x2 canvasToWindow)
    {
        if (!node.ActiveSelf || node.IsDestroyed || node.IsDestroying)
            return null;
        var components = node.Components;
        RectTransform? rect = null;
        var masked = false;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup group when group.Enabled && !group.BlocksRaycasts:
                    // A group that lets taps through rules out its whole subtree, not just its own
                    // graphics.
                    return null;
                case RectTransform r:
                    rect = r;
                    break;
                case RectMask mask when mask.Enabled:
                    masked = true;
                    break;
            }
        }
        if (rect is null)
            return null;
        var inside = Contains(rect, point, canvasToWindow);
        // Children may reach outside their parent's rect, so missing the parent ends the search
        // only when it is masked.
        if (masked && !inside)
            return null;
        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(children[i], point, canvasToWindow);
            if (hit is not null)
                return hit;
        }
        if (!inside)
            return null;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { RaycastTarget: true } graphic && graphic.IsActiveAndEnabled)
                return graphic;
        }
        return null;
    }

    private static bool Contains(RectTransform rect, Vector2 point, in Matrix3x2 canvasToWindow)
    {
        // A rect scaled to zero has no inverse and cannot be hit.
        if (!Matrix3x2.Invert(rect.DrawToWindow(canvasToWindow), out var toLocal))
            return false;
        var local = Vector2.Transform(point, toLocal);
        var size = rect.Size;
        // The left and top edges count as inside, the right and bottom do not: a rect 100 wide
        // takes x from 0 up to but not including 100, so two that touch do not both claim the
        // shared edge.
        return local.X >= 0f && local.Y >= 0f && local.X < size.X && local.Y < size.Y;
    }

    private static T? Nearest<T>(GameObject? start) where T : class
    {
        for (var node = start; node is not null; node = node.Parent)
        {
            var found = node.GetComponent<T>();
            // A disabled component does not end the search; the climb goes on to the parent.
            if (found is Component { Enabled: true })
                return found;
        }
        return null;
    }

    /// <summary>
    /// Returns the object rather than a handler, because SendToPressObject delivers to each enabled
    /// handler on it.
    /// </summary>
    private GameObject? NearestPointerObject(GameObject? start)
    {
        for (var node = start; node is not null; node = node.Parent)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerHandler && components[i].Enabled)
                    return node;
            }
        }
        return null;
    }

    /// <summary>
    /// Kind 0 is down, 1 is up and anything else is click.
    /// </summary>
    private void SendToPressObject(int kind, PointerEvent pointer)
    {
        if (!_pressObject.IsAlive())
            return;
        _handlers.Clear();
        _pressObject!.GetComponents(_handlers);
        for (var i = 0; i < _handlers.Count; i++)
        {
            var handler = _handlers[i];
            // Tested as the loop reaches each handler, so one switched off by an earlier handler
            // in the same delivery is passed over.
            if (handler is Component { IsActiveAndEnabled: false })
                continue;
            try
            {
                switch (kind)
                {
                    case 0: handler.OnPointerDown(pointer); break;
                    case 1: handler.OnPointerUp(pointer); break;
                    default: handler.OnPointerClick(pointer); break;
                }
            }
            catch (Exception e)
            {
                // Caught per handler, so the remaining ones on the object still get the event.
                _engine.Log.Error($"A pointer handler on '{_pressObject.Name}' failed: {e}");
            }
        }
        _handlers.Clear();
    }

    /// <summary>
    /// Handles press, drag start, drag move, release, wheel and keys in that order. One call can
    /// pass several stages: a drag that starts on a move gets OnBeginDrag and then OnDrag.
    /// </summary>
    internal void RouteInput(PointerInput input)
    {
        var touch = input.Touch;
        var pointer = new PointerEvent(touch.Position, touch.StartPosition, touch.Delta);
        if (touch.Phase == TouchPhase.Began)
        {
            var hit = Raycast(touch.Position);
            input.PressStartedOverUi = hit is not null;
            var hitObject = hit?.GameObject;
            _pressObject = NearestPointerObject(hitObject);
            _dragHandler = Nearest<IDragHandler>(hitObject);
            _dragging = false;
            _clickEligible = true;
            var focusable = Nearest<IFocusable>(hitObject);
            // A press on empty space, on something without a focusable above it, or on a control
            // that is not interactable takes the focus away from its holder.
            SetFocus(focusable is Selectable control && !control.IsInteractable() ? null : focusable);
            SendToPressObject(0, pointer);
        }
        if (input.IsDown && input.IsDrag && !_dragging && _dragHandler is Component dragComponent && dragComponent.IsAlive())
        {
            _dragging = true;
            if (_dragHandler.CancelsClick)
                _clickEligible = false;
            SendDrag(0, _dragHandler, pointer);
        }
        if (_dragging && touch.Phase == TouchPhase.Moved && _dragHandler is Component live && live.IsAlive())
            SendDrag(1, _dragHandler, pointer);
        if (touch.Phase == TouchPhase.Ended)
        {
            SendToPressObject(1, pointer);
            // Up goes out first and may destroy the object, hence the second alive test. A fresh
            // raycast must land on the pressed object or a descendant, so sliding off before
            // release gives no click.
            if (_clickEligible && _pressObject.IsAlive() && IsUnder(Raycast(touch.Position)?.GameObject, _pressObject!))
                SendToPressObject(2, pointer);
            if (_dragging && _dragHandler is Component ending && ending.IsAlive())
                SendDrag(2, _dragHandler, pointer);
            _pressObject = null;
            _dragHandler = null;
            _dragging = false;
        }
        if (input.WheelDelta != 0f)
        {
            // The wheel goes by what is under the pointer now, independent of any press or drag.
            var scroll = Nearest<IScrollHandler>(Raycast(input.Position)?.GameObject);
            if (scroll is not null)
                SendScroll(scroll, input.WheelDelta);
        }
        // Runs after the handlers above, so a field that one of them destroyed or switched off
        // loses focus before keys are delivered.
        if (_focused is Component focused && (!focused.IsAlive() || !focused.IsActiveAndEnabled))
            SetFocus(null);
        // A field below the top modal layer keeps its focus for when the layer closes, but types nothing meanwhile.
        if (_focused is Component field && FindTopModal(out var topCanvas) is { } top && !IsAboveModal(field.GameObject, top, topCanvas))
            return;
        _focused?.OnKeyboard(input);
    }

    private static bool IsUnder(GameObject? node, GameObject ancestor)
    {
        // The node itself counts as under the ancestor; a null node, as when a raycast hits
        // nothing, gives false.
        for (; node is not null; node = node.Parent)
        {
            if (node == ancestor)
                return true;
        }
        return false;
    }

    // Explicit parameters rather than lambdas: a lambda capturing the pointer would cost an allocation every frame.
    private void SendDrag(int kind, IDragHandler handler, PointerEvent pointer)
    {
        try
        {
            switch (kind)
            {
                case 0: handler.OnBeginDrag(pointer); break;
                case 1: handler.OnDrag(pointer); break;
                default: handler.OnEndDrag(pointer); break;
            }
        }
        catch (Exception e)
        {
            // Logging instead of rethrowing lets RouteInput go on, which after a release still has
            // to clear the press state.
            _engine.Log.Error($"A drag handler failed: {e}");
        }
    }

    private void SendScroll(IScrollHandler handler, float delta)
    {
        try
        {
            handler.OnScroll(delta);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"A scroll handler failed: {e}");
        }
    }
}
