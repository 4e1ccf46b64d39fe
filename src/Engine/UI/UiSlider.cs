using System.Numerics;

namespace Moto.Engine.UI;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> set by pressing or dragging along the
/// slider. Its <see cref="Fill"/> and <see cref="Handle"/> rectangles are placed to show the value.
/// </summary>
public sealed class UiSlider : UiSelectable, IUiPressTarget, IUiDragTarget
{
    private float _min, _max = 1f, _value;

    public event Action<float>? Changed;

    public UiDirection Direction { get; set; } = UiDirection.LeftToRight;
    public bool WholeNumbers { get; set; }
    /// <summary>Stretched from the start to the value.</summary>
    public UiRect? Fill { get; set; }
    /// <summary>Moved to the value.</summary>
    public UiRect? Handle { get; set; }

    public float Min { get => _min; set { _min = value; Value = _value; } }
    public float Max { get => _max; set { _max = value; Value = _value; } }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => Math.Abs(_max - _min) < 1e-9f ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value) { Place(); return; }
        _value = v;
        Place();
        if (notify) Raise(Changed, v, this);
    }

    protected internal override void OnEnabled() => Place();

    private void Place()
    {
        float f = NormalizedValue;
        if (Fill != null)
        {
            (Fill.AnchorMin, Fill.AnchorMax) = Direction.Span(0f, f);
            Fill.Size = Vector2.Zero;
            Fill.Offset = Vector2.Zero;
        }
        if (Handle != null)
        {
            (Handle.AnchorMin, Handle.AnchorMax) = Direction.Span(f, f);
            Handle.Offset = Vector2.Zero;
        }
    }

    /// <summary>Share of the range one arrow press moves the value.</summary>
    public float KeyStep { get; set; } = 0.1f;

    internal override bool Step(int sign, bool horizontal)
    {
        if (horizontal == Direction.IsVertical() || !IsInteractable) return false;
        // Right (or down) moves toward the slider's far end, whichever way it runs.
        float along = Direction.IsReversed() ? -sign : sign;
        NormalizedValue = Math.Clamp(NormalizedValue + along * KeyStep, 0f, 1f);
        return true;
    }

    bool IUiDragTarget.DragsAtOnce => true;

    void IUiDragTarget.Drag(in UiPointerEvent e, bool first)
    {
        if (!IsInteractable) return;
        var track = Fill?.Transform.Parent?.Object.GetComponent<UiRect>()?.CanvasRect ?? CanvasRect;
        NormalizedValue = Direction.Fraction(track, e.Position);
    }

    void IUiDragTarget.EndDrag(in UiPointerEvent e) { }
    void IUiPressTarget.PointerDown(in UiPointerEvent e) { }
    void IUiPressTarget.PointerUp(in UiPointerEvent e) { }
    void IUiPressTarget.Click(in UiPointerEvent e) { }
}
