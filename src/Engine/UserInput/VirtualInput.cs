/*
 * Holds key, pad, axis and pointer state that code sets through its methods and that readers poll
 * through IInputSource. Nothing expires by itself: a press lasts until its Release or ReleaseAll,
 * and a scroll amount is reported on every poll until SetScroll changes it.
 */
using System.Numerics;

namespace Moto.Engine.UserInput;

/// <summary>An input source driven by code: tests, scripts and the headless host.</summary>
public sealed class VirtualInput : IInputSource
{
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<PadButton> _pad = new();
    private readonly Dictionary<PadAxis, float> _axes = new();
    private readonly bool[] _pointer = new bool[3];

    public void Press(Key key) => _keys.Add(key);
    public void Release(Key key) => _keys.Remove(key);
    public void Press(PadButton b) => _pad.Add(b);
    public void Release(PadButton b) => _pad.Remove(b);
    public void SetAxis(PadAxis axis, float value) => _axes[axis] = Math.Clamp(value, -1f, 1f);
    public void SetPointer(Vector2 position) => PointerPosition = position;
    /// <summary>
    /// The button must be 0 to 2, since it indexes the array directly; IsPointerDown answers false
    /// outside that range.
    /// </summary>
    public void SetPointerDown(int button, bool down) => _pointer[button] = down;
    public void SetScroll(float delta) => ScrollDelta = delta;
    /// <summary>
    /// Leaves pointer position, scroll and screen size as they were; cleared axes read 0.
    /// </summary>
    public void ReleaseAll()
    {
        _keys.Clear();
        _pad.Clear();
        _axes.Clear();
        Array.Clear(_pointer);
    }

    public bool IsKeyDown(Key key) => _keys.Contains(key);
    public bool IsPadButtonDown(PadButton button) => _pad.Contains(button);
    public float PadAxis(PadAxis axis) => _axes.TryGetValue(axis, out var v) ? v : 0f;
    public Vector2 PointerPosition { get; private set; }
    public bool IsPointerDown(int button) => button is >= 0 and < 3 && _pointer[button];
    public float ScrollDelta { get; private set; }
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
}
