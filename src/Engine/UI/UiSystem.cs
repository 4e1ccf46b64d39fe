using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Color = Moto.Engine.Maths.Color;
using Moto.Engine.UserInput;

namespace Moto.Engine.UI;

/// <summary>One graphic to draw this frame, in window pixels, in drawing order.</summary>
public readonly record struct UiDrawItem(UiGraphic Graphic, Rect Rect, Color Color, Rect Clip, float Rotation, float Scale);

/// <summary>
/// Lays out the canvases, finds what the pointer is over and delivers presses, drags, clicks and the
/// wheel to the top-most control. Runs after the frame's updates and routines (loop step 4), so a
/// click handler sees this frame's game state; <see cref="PointerOverUi"/> is good all frame long.
/// </summary>
public sealed partial class UiSystem : WorldModule
{
    private const float DragThreshold = 8f;

    private readonly List<UiCanvas> _canvases = new();
    private readonly List<UiDrawItem> _draw = new();
    private readonly List<(UiGraphic Graphic, Rect Clip)> _hits = new();
    private readonly List<UiSelectable> _selectables = new();
    private readonly List<NavEntry> _navigable = new();
    private readonly List<UiScrollView> _scrollViews = new();
    private int _layoutFrame = -1;
    private int _hoverFrame = -1;
    private UiGraphic? _hovered;

    private bool _wasDown;
    private IUiPressTarget? _press;
    private IUiDragTarget? _drag;
    private bool _dragging, _eligibleForClick;
    private Vector2 _pressPosition, _lastPosition;

    private IUiPressTarget? _scriptPress;

    public static UiSystem Current => Runtime.World.Module<UiSystem>();

    /// <summary>The pointer is over a UI graphic that takes it, or holds a control: the 3D scene should ignore it.</summary>
    public static bool PointerOverUi => Current.IsPointerOverUi();

    /// <summary>Window pixels per canvas reference unit at the current window size.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>What the last layout drew, top-most last.</summary>
    public IReadOnlyList<UiDrawItem> DrawList => _draw;

    /// <summary>The graphic under the pointer after the last update, if any.</summary>
    public UiGraphic? Hovered => _hovered;

    internal void AddCanvas(UiCanvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _layoutFrame = -1;
    }

    internal void RemoveCanvas(UiCanvas c)
    {
        _canvases.Remove(c);
        _layoutFrame = -1;
    }

    // ---------------------------------------------------------------- layout

    /// <summary>Places every active UI object and rebuilds the draw list (once per frame unless forced).</summary>
    public void Layout(bool force = false)
    {
        int frame = World.Time.FrameCount;
        if (!force && frame == _layoutFrame) return;
        _layoutFrame = frame;
        _draw.Clear();
        _hits.Clear();
        _selectables.Clear();
        _navigable.Clear();
        _scrollViews.Clear();

        var screen = Input.ScreenSize;
        Scale = UiCanvas.ScaleFor(screen);
        var root = UiCanvas.RootRectFor(screen);
        SortCanvases();
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled || IsNested(canvas)) continue;
            var clip = new Rect(-1e6f, -1e6f, 2e6f, 2e6f);
            _walkNavigable = canvas.Navigation;
            Walk(canvas.Transform, root, Vector2.One, Vector2.Zero, 1f, true, true, clip, isRoot: true);
        }
        foreach (var v in _scrollViews) v.Place();
    }

    private void SortCanvases()
    {
        // Stable insertion sort: canvases of equal order keep their creation order.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool IsNested(UiCanvas c)
    {
        for (var p = c.Transform.Parent; p != null; p = p.Parent)
            if (p.Object.GetComponent<UiCanvas>() != null) return true;
        return false;
    }

    // (scale, offset) maps the node's local layout space to canvas units: canvas = local * scale + offset.
    private void Walk(Transform t, Rect parent, Vector2 scale, Vector2 offset, float alpha, bool interactable, bool blocks, Rect clip, bool isRoot)
    {
        var obj = t.Object;
        if (!obj.ActiveSelf) return;
        if (!isRoot && obj.GetComponent<UiCanvas>() is { } nested && !nested.Enabled) return;

        var local = parent;
        var uiRect = obj.GetComponent<UiRect>();
        if (uiRect != null && !isRoot) local = uiRect.Place(parent);

        var own = new Vector2(t.LocalScale.X, t.LocalScale.Y);
        var selectable = obj.GetComponent<UiSelectable>();
        if (selectable != null) own *= selectable.DrawScale;
        if (own != Vector2.One)
        {
            // Scale about the pivot: p' = pivot + (p - pivot) * own, folded into the mapping.
            var pivot = local.PointAt(uiRect?.Pivot ?? new Vector2(0.5f));
            offset += pivot * (Vector2.One - own) * scale;
            scale *= own;
        }
        var canvasRect = new Rect(local.X * scale.X + offset.X, local.Y * scale.Y + offset.Y, local.Width * scale.X, local.Height * scale.Y);

        if (obj.GetComponent<UiGroup>() is { IsActiveAndEnabled: true } group)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksPointer;
        }

        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiBehaviour b) continue;
            b.CanvasRect = canvasRect;
            b.GroupAlpha = alpha;
            b.GroupInteractable = interactable;
            if (!b.IsActiveAndEnabled) continue;
            switch (b)
            {
                case UiGraphic g:
                    if (g.DrawColor.A > 0.001f || g.RaycastTarget)
                    {
                        float rotation = g is UiImage ? -t.LocalEulerAngles.Z : 0f;
                        float pixelScale = Scale * MathF.Sqrt(MathF.Abs(scale.X * scale.Y));
                        if (g.DrawColor.A > 0.001f)
                            _draw.Add(new UiDrawItem(g, canvasRect.Scaled(Scale), g.DrawColor, clip.Scaled(Scale), rotation, pixelScale));
                    }
                    if (g.RaycastTarget && blocks) _hits.Add((g, clip));
                    break;
                case UiSelectable s:
                    _selectables.Add(s);
                    if (_walkNavigable && s.Navigable) _navigable.Add(new NavEntry(s, clip));
                    break;
                case UiScrollView v:
                    _scrollViews.Add(v);
                    break;
            }
        }
        if (obj.GetComponent<UiScrollView>() is { IsActiveAndEnabled: true }) clip = clip.Intersect(canvasRect);

        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], local, scale, offset, alpha, interactable, blocks, clip, isRoot: false);
    }

    // ---------------------------------------------------------------- hit testing

    /// <summary>The top-most graphic that takes the pointer at a window pixel.</summary>
    public UiGraphic? HitTest(Vector2 pixel)
    {
        Layout();
        var p = pixel / Scale;
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            var (g, clip) = _hits[i];
            if (g.CanvasRect.Contains(p) && clip.Contains(p)) return g;
        }
        return null;
    }

    /// <summary>What a pointer pressed at the centre of <paramref name="control"/> would land on, laid out as
    /// things stand now: the graphic it hits (null for nothing) and whether the press would reach the control.</summary>
    public (UiGraphic? Hit, bool Reaches) PressAtCentre(UiBehaviour control)
    {
        Layout(force: true);
        var pixel = control.CanvasRect.Center * Scale;
        var screen = Input.ScreenSize;
        // A pointer never leaves the window.
        if (pixel.X < 0f || pixel.Y < 0f || pixel.X >= screen.X || pixel.Y >= screen.Y) return (null, false);
        var hit = HitTest(pixel);
        var press = FindUp<IUiPressTarget>(hit?.Object) as Component;
        return (hit, press != null && press.Object == control.Object);
    }

    private bool IsPointerOverUi()
    {
        if (_press != null || _dragging) return true;
        int frame = World.Time.FrameCount;
        if (_hoverFrame != frame)
        {
            _hoverFrame = frame;
            _hovered = HitTest(PointerPixel);
        }
        return _hovered != null;
    }

    private static Vector2 PointerPixel => Input.PointerPosition;

    private static T? FindUp<T>(SceneObject? from) where T : class
    {
        for (var o = from; o != null; o = o.Transform.Parent?.Object)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && comps[i].IsActiveAndEnabled) return t;
            if (o.GetComponent<UiCanvas>() != null) break;
        }
        return null;
    }

    private static bool IsUnder(SceneObject? o, Component target)
    {
        for (; o != null; o = o.Transform.Parent?.Object)
            if (o == target.Object) return true;
        return false;
    }

    // ---------------------------------------------------------------- pointer delivery

    // What covers the game (a full-screen ad) is made of canvases and must still see its presses.
    public override bool RunsWhileCovered => true;

    public override void AfterUpdate(float deltaTime)
    {
        Layout(force: true);
        var pixel = PointerPixel;
        bool down = Input.GetPointer(0);
        _hoverFrame = World.Time.FrameCount;
        _hovered = HitTest(pixel);
        var pos = pixel / Scale;
        var hitObj = _hovered?.Object;

        if (down && !_wasDown)
        {
            _press = FindUp<IUiPressTarget>(hitObj);
            _drag = FindUp<IUiDragTarget>(hitObj);
            _pressPosition = _lastPosition = pos;
            _eligibleForClick = true;
            _dragging = false;
            var e = new UiPointerEvent(pos, Vector2.Zero, pos);
            _press?.PointerDown(e);
            if (_drag is { DragsAtOnce: true } && IsInteractable(_drag))
            {
                _dragging = true;
                _drag.Drag(e, first: true);
            }
        }
        else if (down && _wasDown)
        {
            var e = new UiPointerEvent(pos, pos - _lastPosition, _pressPosition);
            if (_drag != null && !_dragging && Vector2.Distance(pos, _pressPosition) * Scale > DragThreshold)
            {
                _dragging = true;
                if (_press != null && !ReferenceEquals(_press, _drag))
                {
                    // A drag that belongs to an enclosing scroll view cancels the press on the control.
                    _press.PointerUp(e);
                    _press = null;
                    _eligibleForClick = false;
                }
                _drag.Drag(e, first: true);
            }
            else if (_dragging && e.Delta != Vector2.Zero) _drag!.Drag(e, first: false);
            _lastPosition = pos;
        }
        else if (!down && _wasDown)
        {
            var e = new UiPointerEvent(pos, pos - _lastPosition, _pressPosition);
            var press = _press;
            _press = null;
            press?.PointerUp(e);
            if (press is Component pc && _eligibleForClick && IsUnder(hitObj, pc)) press.Click(e);
            if (_dragging) _drag?.EndDrag(e);
            _drag = null;
            _dragging = false;
        }
        _wasDown = down;

        float wheel = Input.GetAxis("Mouse ScrollWheel") * 10f;
        if (wheel != 0f && !down) FindUp<IUiScrollTarget>(hitObj)?.Scroll(wheel);

        Navigate(pointerActive: down || Input.PointerDelta != Vector2.Zero);
        ShowStates(hitObj, down);
        AddFocusRing();
    }

    private static bool IsInteractable(IUiDragTarget t) => t is not UiSelectable s || s.IsInteractable;

    private void ShowStates(SceneObject? hitObj, bool down)
    {
        foreach (var s in _selectables)
        {
            bool over = IsUnder(hitObj, s);
            bool pressed = ReferenceEquals(_scriptPress, s) || ReferenceEquals(_keyPress, s)
                || (down && ReferenceEquals(_press ?? (object?)(_dragging ? _drag : null), s) && (over || _dragging));
            bool focused = ReferenceEquals(Focused, s);
            s.ShowState(pressed ? UiControlState.Pressed : focused || (over && (!down || ReferenceEquals(_press, s))) ? UiControlState.Hover : UiControlState.Normal);
        }
    }

    public override void ComponentDestroyed(Component component)
    {
        if (ReferenceEquals(_press, component)) _press = null;
        if (ReferenceEquals(_scriptPress, component)) _scriptPress = null;
        if (ReferenceEquals(_keyPress, component)) _keyPress = null;
        if (ReferenceEquals(_focused, component)) _focused = null;
        if (ReferenceEquals(_drag, component))
        {
            _drag = null;
            _dragging = false;
        }
        if (component is UiCanvas c) _canvases.Remove(c);
    }

    // ---------------------------------------------------------------- scripted presses

    /// <summary>A script presses a control (see <see cref="UserInput.IPointerTarget"/>) once it has found that a
    /// pointer would reach it (<see cref="PressAtCentre"/>): the same down, up and click calls a real pointer makes.</summary>
    internal void ScriptPress(IUiPressTarget target)
    {
        if (_scriptPress != null && !ReferenceEquals(_scriptPress, target)) ScriptRelease(_scriptPress, over: false);
        _scriptPress = target;
        target.PointerDown(EventAt(target));
    }

    internal void ScriptRelease(IUiPressTarget target, bool over)
    {
        if (!ReferenceEquals(_scriptPress, target)) return;
        _scriptPress = null;
        var e = EventAt(target);
        target.PointerUp(e);
        if (over) target.Click(e);
    }

    private static UiPointerEvent EventAt(IUiPressTarget target)
    {
        var at = target is UiBehaviour b ? b.CanvasRect.Center : Vector2.Zero;
        return new UiPointerEvent(at, Vector2.Zero, at);
    }
}
