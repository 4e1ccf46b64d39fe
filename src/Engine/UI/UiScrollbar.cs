using System.Numerics;

namespace Moto.Engine.UI;

/// <summary>
/// A scroll bar: <see cref="Value"/> 0..1 is the handle's place along the track, <see cref="HandleSize"/>
/// its share of the track. Dragging the handle or pressing the track sets the value.
/// </summary>
public sealed class UiScrollbar : UiSelectable, IUiPressTarget, IUiDragTarget
{
    private float _value, _size = 0.2f;
    private float _grab = -1f;

    public event Action<float>? Changed;

    public UiDirection Direction { get; set; } = UiDirection.LeftToRight;
    /// <summary>The handle, placed by its anchors inside its parent (the track).</summary>
    public UiRect? Handle { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float HandleSize
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0f, 1f);
            Place();
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, 0f, 1f);
        if (v == _value) { Place(); return; }
        _value = v;
        Place();
        if (notify) Raise(Changed, v, this);
    }

    protected internal override void OnEnabled() => Place();

    private void Place()
    {
        if (Handle == null) return;
        float start = _value * (1f - _size);
        (Handle.AnchorMin, Handle.AnchorMax) = Direction.Span(start, start + _size);
        Handle.Size = Vector2.Zero;
        Handle.Offset = Vector2.Zero;
    }

    private Rect Track => Handle?.Transform.Parent?.Object.GetComponent<UiRect>()?.CanvasRect ?? CanvasRect;

    bool IUiDragTarget.DragsAtOnce => true;

    void IUiDragTarget.Drag(in UiPointerEvent e, bool first)
    {
        if (!IsInteractable) return;
        var track = Track;
        float at = Direction.Fraction(track, e.Position);
        if (first)
        {
            // Keep the handle under the finger where it was grabbed; a press on the track centres it there.
            float start = _value * (1f - _size);
            _grab = at >= start && at <= start + _size ? at - start : _size * 0.5f;
        }
        float free = 1f - _size;
        Value = free <= 1e-6f ? 0f : (at - _grab) / free;
    }

    void IUiDragTarget.EndDrag(in UiPointerEvent e) => _grab = -1f;
    void IUiPressTarget.PointerDown(in UiPointerEvent e) { }
    void IUiPressTarget.PointerUp(in UiPointerEvent e) { }
    void IUiPressTarget.Click(in UiPointerEvent e) { }
}
