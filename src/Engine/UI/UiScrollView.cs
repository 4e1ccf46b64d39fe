using System.Numerics;

namespace Moto.Engine.UI;

/// <summary>
/// Shows a part of a larger <see cref="Content"/> rectangle through its own rectangle (the viewport,
/// which clips what it draws). Drag or wheel to move it; scroll bars follow and drive it.
/// <see cref="NormalizedPosition"/> (0, 0) shows the content's top left, (1, 1) its bottom right.
/// The content is pinned to the viewport's top left; its size is its <see cref="UiRect.Size"/>.
/// </summary>
public sealed class UiScrollView : UiBehaviour, IUiDragTarget, IUiScrollTarget
{
    private Vector2 _normalized;
    private UiScrollbar? _horizontalBar, _verticalBar;
    private Vector2 _dragStartNormalized;

    public event Action<Vector2>? Changed;

    public UiRect? Content { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    /// <summary>Reference units moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;

    public UiScrollbar? HorizontalScrollbar
    {
        get => _horizontalBar;
        set => Bind(ref _horizontalBar, value, OnHorizontalBar);
    }

    public UiScrollbar? VerticalScrollbar
    {
        get => _verticalBar;
        set => Bind(ref _verticalBar, value, OnVerticalBar);
    }

    public Vector2 NormalizedPosition
    {
        get => _normalized;
        set => Set(value, fromBar: null);
    }

    /// <summary>How far the content can move, in reference units (0 where it fits).</summary>
    public Vector2 ScrollRange
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var view = CanvasRect.Size;
            return Vector2.Max(Vector2.Zero, Content.Size - view);
        }
    }

    private void Bind(ref UiScrollbar? field, UiScrollbar? value, Action<float> handler)
    {
        if (field != null) field.Changed -= handler;
        field = value;
        if (field != null) field.Changed += handler;
        SyncBars();
    }

    private void OnHorizontalBar(float v) => Set(new Vector2(BarToNormal(_horizontalBar!, v), _normalized.Y), _horizontalBar);
    private void OnVerticalBar(float v) => Set(new Vector2(_normalized.X, BarToNormal(_verticalBar!, v)), _verticalBar);

    private static float BarToNormal(UiScrollbar bar, float v) => bar.Direction.IsReversed() ? 1f - v : v;

    private void Set(Vector2 n, UiScrollbar? fromBar)
    {
        n = Vector2.Clamp(n, Vector2.Zero, Vector2.One);
        bool changed = n != _normalized;
        _normalized = n;
        Place();
        if (fromBar == null) SyncBars();
        if (changed) Raise(n);
    }

    private void SyncBars()
    {
        _horizontalBar?.SetValueWithoutNotify(BarToNormal(_horizontalBar, _normalized.X));
        _verticalBar?.SetValueWithoutNotify(BarToNormal(_verticalBar, _normalized.Y));
    }

    /// <summary>Pins the content at the offset for the current position (the layout calls this each frame).</summary>
    internal void Place()
    {
        if (Content == null) return;
        Content.AnchorMin = Content.AnchorMax = Content.Pivot = Vector2.Zero;
        var range = ScrollRange;
        Content.Offset = new Vector2(Horizontal ? -_normalized.X * range.X : 0f, Vertical ? -_normalized.Y * range.Y : 0f);
        var view = CanvasRect.Size;
        if (_horizontalBar != null && Content.Size.X > 0) _horizontalBar.HandleSize = Math.Clamp(view.X / Content.Size.X, 0.05f, 1f);
        if (_verticalBar != null && Content.Size.Y > 0) _verticalBar.HandleSize = Math.Clamp(view.Y / Content.Size.Y, 0.05f, 1f);
    }

    private void MoveBy(Vector2 units, Vector2 from)
    {
        var range = ScrollRange;
        var n = from;
        if (Horizontal && range.X > 0) n.X += units.X / range.X;
        if (Vertical && range.Y > 0) n.Y += units.Y / range.Y;
        Set(n, fromBar: null);
    }

    /// <summary>Scrolls just far enough that a rectangle of the content (in canvas units, as laid out now) is in view.</summary>
    public void Reveal(Rect target, float margin = 12f)
    {
        var view = CanvasRect;
        var move = Vector2.Zero;
        if (target.Y - margin < view.Y) move.Y = target.Y - margin - view.Y;
        else if (target.Max.Y + margin > view.Max.Y) move.Y = target.Max.Y + margin - view.Max.Y;
        if (target.X - margin < view.X) move.X = target.X - margin - view.X;
        else if (target.Max.X + margin > view.Max.X) move.X = target.Max.X + margin - view.Max.X;
        if (move != Vector2.Zero) MoveBy(move, _normalized);
    }

    bool IUiDragTarget.DragsAtOnce => false;

    void IUiDragTarget.Drag(in UiPointerEvent e, bool first)
    {
        if (first) _dragStartNormalized = _normalized;
        // Dragging the content left shows what is to its right.
        MoveBy(e.PressPosition - e.Position, _dragStartNormalized);
    }

    void IUiDragTarget.EndDrag(in UiPointerEvent e) { }

    void IUiScrollTarget.Scroll(float delta)
    {
        var step = new Vector2(Vertical ? 0f : -delta * WheelStep, Vertical ? -delta * WheelStep : 0f);
        MoveBy(step, _normalized);
    }

    private void Raise(Vector2 n)
    {
        try { Changed?.Invoke(n); }
        catch (Exception e) { Diagnostics.Log.Exception(this, e); }
    }
}
