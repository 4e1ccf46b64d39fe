using System.Numerics;
using Moto.Engine.Maths;

namespace Moto.Engine.UserInput;

/// <summary>
/// The game's view of input: named axes ("Horizontal", "Vertical", "Mouse X", "Mouse Y",
/// "Mouse ScrollWheel"), the button "Jump", keys and the pointer. Sampled once per frame.
/// </summary>
public static class Input
{
    /// <summary>How fast keyboard axes move toward the pressed value, and back to rest (units per second).</summary>
    public const float AxisSensitivity = 3f;
    public const float AxisGravity = 3f;

    private static readonly bool[] KeyNow = new bool[Enum.GetValues<Key>().Length];
    private static readonly bool[] KeyBefore = new bool[KeyNow.Length];
    private static readonly bool[] PointerNow = new bool[3];
    private static readonly bool[] PointerBefore = new bool[3];
    private static bool _jumpNow, _jumpBefore;
    private static float _horizontal, _vertical, _horizontalRaw, _verticalRaw;
    private static Vector2 _pointer, _pointerDelta;
    private static float _scroll;
    private static bool _hasPointer;

    public static IInputSource Source { get; set; } = new VirtualInput();

    /// <summary>Loop step 1: sample the source.</summary>
    public static void Update(float realDelta)
    {
        var s = Source;
        Array.Copy(KeyNow, KeyBefore, KeyNow.Length);
        for (int i = 1; i < KeyNow.Length; i++) KeyNow[i] = s.IsKeyDown((Key)i);
        Array.Copy(PointerNow, PointerBefore, 3);
        for (int i = 0; i < 3; i++) PointerNow[i] = s.IsPointerDown(i);
        _jumpBefore = _jumpNow;
        _jumpNow = KeyNow[(int)Key.Space] || s.IsPadButtonDown(PadButton.South);
        // The pad's east button is the device back key.
        KeyNow[(int)Key.Back] |= s.IsPadButtonDown(PadButton.East);

        Vector2 p = s.PointerPosition;
        _pointerDelta = _hasPointer ? p - _pointer : Vector2.Zero;
        _pointer = p;
        _hasPointer = true;
        _scroll = s.ScrollDelta;

        float kx = (KeyNow[(int)Key.Right] || KeyNow[(int)Key.D] ? 1f : 0f) - (KeyNow[(int)Key.Left] || KeyNow[(int)Key.A] ? 1f : 0f);
        float ky = (KeyNow[(int)Key.Up] || KeyNow[(int)Key.W] ? 1f : 0f) - (KeyNow[(int)Key.Down] || KeyNow[(int)Key.S] ? 1f : 0f);
        float sx = Deadzone(s.PadAxis(PadAxis.LeftX));
        float sy = Deadzone(-s.PadAxis(PadAxis.LeftY));
        if (sx == 0f) sx = (s.IsPadButtonDown(PadButton.DpadRight) ? 1f : 0f) - (s.IsPadButtonDown(PadButton.DpadLeft) ? 1f : 0f);
        if (sy == 0f) sy = (s.IsPadButtonDown(PadButton.DpadUp) ? 1f : 0f) - (s.IsPadButtonDown(PadButton.DpadDown) ? 1f : 0f);
        _horizontalRaw = kx != 0f ? kx : sx;
        _verticalRaw = ky != 0f ? ky : sy;
        _horizontal = kx != 0f ? Smooth(_horizontal, kx, realDelta) : sx != 0f ? sx : Smooth(_horizontal, 0f, realDelta);
        _vertical = ky != 0f ? Smooth(_vertical, ky, realDelta) : sy != 0f ? sy : Smooth(_vertical, 0f, realDelta);
    }

    // Keyboard axes ease toward the pressed value and snap through zero when reversed.
    private static float Smooth(float current, float target, float dt)
    {
        if (target != 0f && MathF.Sign(target) != MathF.Sign(current) && current != 0f) current = 0f;
        float rate = target == 0f ? AxisGravity : AxisSensitivity;
        return Mathx.MoveToward(current, target, rate * dt);
    }

    private static float Deadzone(float v) => MathF.Abs(v) < 0.15f ? 0f : v;

    public static float GetAxis(string name) => name switch
    {
        "Horizontal" => _horizontal,
        "Vertical" => _vertical,
        "Mouse X" => _pointerDelta.X * 0.1f,
        "Mouse Y" => -_pointerDelta.Y * 0.1f,
        "Mouse ScrollWheel" => _scroll * 0.1f,
        _ => 0f,
    };

    public static float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => _horizontalRaw,
        "Vertical" => _verticalRaw,
        _ => GetAxis(name),
    };

    public static bool GetButton(string name) => name == "Jump" && _jumpNow;
    public static bool GetButtonDown(string name) => name == "Jump" && _jumpNow && !_jumpBefore;
    public static bool GetButtonUp(string name) => name == "Jump" && !_jumpNow && _jumpBefore;

    public static bool GetKey(Key key) => KeyNow[(int)key];
    public static bool GetKeyDown(Key key) => KeyNow[(int)key] && !KeyBefore[(int)key];
    public static bool GetKeyUp(Key key) => !KeyNow[(int)key] && KeyBefore[(int)key];

    public static bool GetPadButton(PadButton button) => Source.IsPadButtonDown(button);
    public static float GetPadAxis(PadAxis axis) => Source.PadAxis(axis);

    public static Vector2 PointerPosition => _pointer;
    public static Vector2 PointerDelta => _pointerDelta;
    public static bool GetPointer(int button) => button is >= 0 and < 3 && PointerNow[button];
    public static bool GetPointerDown(int button) => button is >= 0 and < 3 && PointerNow[button] && !PointerBefore[button];
    public static bool GetPointerUp(int button) => button is >= 0 and < 3 && !PointerNow[button] && PointerBefore[button];
    public static Vector2 ScreenSize => Source.ScreenSize;

    /// <summary>Forgets all held state (scene tests, focus loss).</summary>
    public static void Clear()
    {
        Array.Clear(KeyNow);
        Array.Clear(KeyBefore);
        Array.Clear(PointerNow);
        Array.Clear(PointerBefore);
        _jumpNow = _jumpBefore = false;
        _horizontal = _vertical = _horizontalRaw = _verticalRaw = 0f;
        _hasPointer = false;
        _pointerDelta = Vector2.Zero;
    }
}
