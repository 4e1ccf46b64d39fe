using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.UserInput;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Engine.UI;

/// <summary>
/// Keyboard and gamepad use of the screens: the arrow keys, the d-pad or the left stick move a visible
/// focus to the nearest control that way, Tab (Shift+Tab) walks the controls in order, Enter or the pad's
/// south button presses the focused one. Only controls the pointer could reach take the focus, so a panel
/// shown over a screen keeps it inside the panel. Moving or pressing the mouse hides the focus again.
/// </summary>
public sealed partial class UiSystem
{
    private const float RepeatDelay = 0.45f, RepeatEvery = 0.14f, StickThreshold = 0.6f;
    private const float RingMargin = 7f;

    /// <summary>A 9-sliced frame drawn round the focused control (set by the game's content); none draws only the hover look.</summary>
    public static Sprite? FocusRing { get; set; }
    public static Color FocusColor { get; set; } = new(1f, 0.82f, 0.2f);

    private readonly record struct NavEntry(UiSelectable Control, Rect Clip);

    private readonly UiImage _ring = new() { RaycastTarget = false };
    private bool _walkNavigable;
    private UiSelectable? _focused;
    // Controls a panel covered while they held the focus, the latest last: closing the panel gives it back.
    private readonly List<UiSelectable> _covered = new();
    private int _focusFrame;
    private int _focusScene = -1;
    private bool _keyboardMode;
    private IUiPressTarget? _keyPress;
    private Vector2 _heldDirection;
    private float _repeatAt;
    private bool _submitBefore;
    private bool _pointerUsedHere;

    /// <summary>The control the keyboard or gamepad would press; null while the mouse is in use.</summary>
    public UiSelectable? Focused => _keyboardMode && _focused != null && _focused.IsInteractable ? _focused : null;

    /// <summary>Moves the focus to a control and shows it (as if a key had been used).</summary>
    public void Focus(UiSelectable control)
    {
        _keyboardMode = true;
        SetFocus(control);
    }

    private void SetFocus(UiSelectable? control)
    {
        if (ReferenceEquals(control, _focused)) return;
        _focused = control;
        _focusFrame = World.Time.FrameCount;
        if (control != null) RevealInScrollView(control);
    }

    private void Navigate(bool pointerActive)
    {
        if (pointerActive)
        {
            _keyboardMode = false;
            _pointerUsedHere = true;
        }
        var direction = ReadDirection(out bool fresh);
        bool tab = Input.GetKeyDown(Key.Tab);
        bool submit = Input.GetKey(Key.Enter) || Input.GetPadButton(PadButton.South);
        bool submitDown = submit && !_submitBefore;
        _submitBefore = submit;

        // A new scene starts its own focus, even where a control that survived the load (an overlay) held it.
        if (_focusScene != World.Scene.Generation)
        {
            _focusScene = World.Scene.Generation;
            _focused = null;
            _covered.Clear();
            _pointerUsedHere = pointerActive;
        }
        if (_focused != null && !IsReachable(_focused))
        {
            // Still showing but out of reach: a panel came over it.
            if (_focused.IsInteractable && _covered.Count < 8) _covered.Add(_focused);
            _focused = null;
        }
        // Enter on a screen the mouse has not touched is the keyboard's first key too.
        bool firstSubmit = submitDown && !_keyboardMode && !_pointerUsedHere;
        if (direction != Vector2.Zero || tab || firstSubmit) _keyboardMode = true;
        if (!_keyboardMode)
        {
            ReleaseKeyPress(click: false);
            return;
        }
        if (_focused == null)
        {
            // A panel just shown, or the first key on a screen: the focus lands on its first control;
            // a panel just closed gives it back to the control it covered.
            SetFocus(UncoveredControl() ?? DefaultControl());
            // A direction held from before (the throttle when a dialog comes up) repeats nothing until it is let go.
            if (!fresh) _repeatAt = float.PositiveInfinity;
            direction = Vector2.Zero;
            tab = false;
            // ...and presses the default control at once: a keyboard player need not find it first.
            if (submitDown) _focusFrame = -1;
        }
        if (_focused == null) return;

        if (tab) SetFocus(NextInOrder(_focused, Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? -1 : 1));
        else if (direction != Vector2.Zero)
        {
            bool horizontal = direction.Y == 0f;
            int sign = (int)(horizontal ? direction.X : direction.Y);
            if (!_focused.Step(sign, horizontal)) SetFocus(Nearest(_focused, direction) ?? _focused);
        }

        // A focus given this very frame is not pressed yet: a button held when a dialog appears does not answer it.
        if (submitDown && _focusFrame != World.Time.FrameCount && _focused is IUiPressTarget target && _keyPress == null)
        {
            _keyPress = target;
            target.PointerDown(EventAt(target));
        }
        if (!submit) ReleaseKeyPress(click: true);
    }

    private void ReleaseKeyPress(bool click)
    {
        var target = _keyPress;
        if (target == null) return;
        _keyPress = null;
        var e = EventAt(target);
        target.PointerUp(e);
        if (click && ReferenceEquals(target, _focused)) target.Click(e);
    }

    // One step per press of an arrow, d-pad direction or stick push, repeating while it is held.
    private Vector2 ReadDirection(out bool fresh)
    {
        var pad = new Vector2(Input.GetPadAxis(PadAxis.LeftX), Input.GetPadAxis(PadAxis.LeftY));
        var held = Vector2.Zero;
        if (Input.GetKey(Key.Up) || Input.GetPadButton(PadButton.DpadUp) || pad.Y < -StickThreshold) held = new Vector2(0f, -1f);
        else if (Input.GetKey(Key.Down) || Input.GetPadButton(PadButton.DpadDown) || pad.Y > StickThreshold) held = new Vector2(0f, 1f);
        else if (Input.GetKey(Key.Left) || Input.GetPadButton(PadButton.DpadLeft) || pad.X < -StickThreshold) held = new Vector2(-1f, 0f);
        else if (Input.GetKey(Key.Right) || Input.GetPadButton(PadButton.DpadRight) || pad.X > StickThreshold) held = new Vector2(1f, 0f);

        float now = World.Time.AppTime;
        fresh = held != _heldDirection && held != Vector2.Zero;
        _heldDirection = held;
        if (held == Vector2.Zero) return Vector2.Zero;
        if (fresh)
        {
            _repeatAt = now + RepeatDelay;
            return held;
        }
        if (now < _repeatAt) return Vector2.Zero;
        _repeatAt = now + RepeatEvery;
        return held;
    }

    // ---------------------------------------------------------------- choosing a control

    private bool IsReachable(UiSelectable control)
    {
        if (!control.IsInteractable) return false;
        foreach (var entry in _navigable)
            if (ReferenceEquals(entry.Control, control)) return IsReachable(entry);
        return false;
    }

    // The pointer could press it: what lies at its centre (brought inside its scroll view's viewport) is
    // the control itself, or, for a control scrolled out of sight, its scroll view.
    private bool IsReachable(in NavEntry entry)
    {
        var s = entry.Control;
        if (!s.IsInteractable) return false;
        var centre = s.CanvasRect.Center;
        var clip = entry.Clip;
        var inside = Vector2.Clamp(centre, clip.Min, Vector2.Max(clip.Min, clip.Max - new Vector2(0.01f)));
        var hit = HitTest(inside * Scale)?.Object;
        if (IsUnder(hit, s)) return true;
        return inside != centre && EnclosingScrollView(s) is { } view && IsUnder(hit, view);
    }

    private UiSelectable? DefaultControl()
    {
        UiSelectable? first = null, preferred = null;
        foreach (var entry in _navigable)
        {
            if (!IsReachable(entry)) continue;
            first ??= entry.Control;
            if (entry.Control.DefaultFocus) preferred = entry.Control; // the top-most panel's default wins
        }
        return preferred ?? first;
    }

    private UiSelectable? UncoveredControl()
    {
        for (int i = _covered.Count - 1; i >= 0; i--)
        {
            var control = _covered[i];
            if (!IsReachable(control))
            {
                if (!control.IsInteractable) _covered.RemoveAt(i); // hidden or disabled since: gone for good
                continue;
            }
            _covered.RemoveRange(i, _covered.Count - i);
            return control;
        }
        return null;
    }

    private UiSelectable? NextInOrder(UiSelectable from, int step)
    {
        int count = _navigable.Count, at = -1;
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(_navigable[i].Control, from)) at = i;
        for (int k = 1; k <= count; k++)
        {
            var entry = _navigable[((at + step * k) % count + count) % count];
            if (IsReachable(entry)) return entry.Control;
        }
        return from;
    }

    // The closest control whose centre lies that way, favouring ones straight ahead over ones off to the side.
    private UiSelectable? Nearest(UiSelectable from, Vector2 direction)
    {
        var origin = from.CanvasRect.Center;
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var entry in _navigable)
        {
            if (ReferenceEquals(entry.Control, from) || !IsReachable(entry)) continue;
            var d = entry.Control.CanvasRect.Center - origin;
            float ahead = Vector2.Dot(d, direction);
            if (ahead <= 1f) continue;
            float aside = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = ahead + aside * 2.5f;
            if (score < bestScore)
            {
                bestScore = score;
                best = entry.Control;
            }
        }
        return best;
    }

    private static UiScrollView? EnclosingScrollView(UiSelectable s)
    {
        for (var t = s.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.Object.GetComponent<UiScrollView>() is { IsActiveAndEnabled: true } view) return view;
            if (t.Object.GetComponent<UiCanvas>() != null) break;
        }
        return null;
    }

    private static void RevealInScrollView(UiSelectable s) => EnclosingScrollView(s)?.Reveal(s.CanvasRect);

    // ---------------------------------------------------------------- showing it

    private void AddFocusRing()
    {
        var focused = Focused;
        if (focused == null || FocusRing == null) return;
        Rect clip = default;
        foreach (var entry in _navigable)
            if (ReferenceEquals(entry.Control, focused)) clip = entry.Clip;
        var r = focused.CanvasRect;
        var ring = new Rect(r.X - RingMargin, r.Y - RingMargin, r.Width + 2f * RingMargin, r.Height + 2f * RingMargin);
        _ring.Sprite = FocusRing;
        _ring.BorderScale = 0.5f;
        _draw.Add(new UiDrawItem(_ring, ring.Scaled(Scale), FocusColor, clip.Scaled(Scale), 0f, Scale));
    }
}
