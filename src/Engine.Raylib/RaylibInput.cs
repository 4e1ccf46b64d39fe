/*
 * Answers the engine's input queries straight from raylib's current state, storing no input of its
 * own. Keys go through a lookup table built once for the type, while pad buttons, axes and mouse
 * buttons are translated by switches at each call. Raylib refreshes its state when a frame's
 * drawing ends, so queries within one frame agree with each other.
 */
using System.Numerics;
using Moto.Engine.UserInput;
using Raylib_cs;

namespace Moto.Engine.Raylib;

/// <summary>Keyboard, mouse and the first gamepad through raylib. Escape is the device back key.</summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// Indexed by the engine key's numeric value; an entry left unset is zero, KeyboardKey.Null,
    /// which IsKeyDown reports as not pressed.
    /// </summary>
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    private static KeyboardKey[] BuildKeyMap()
    {
        // Sized by the number of Key members, so their values must run from zero without gaps; a
        // value beyond the count would throw while the type initialises.
        var map = new KeyboardKey[Enum.GetValues<Key>().Length];
        // These three loops need letters, digits and function keys to be consecutive in both
        // enums: i = 2 pairs Key.A + 2 with KeyboardKey.A + 2, which is C.
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        // RaylibHost clears raylib's exit key, so Escape arrives here as Back without closing the
        // window.
        map[(int)Key.Back] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.PageUp] = KeyboardKey.PageUp;
        map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.Home] = KeyboardKey.Home;
        map[(int)Key.End] = KeyboardKey.End;
        return map;
    }

    private const int Pad = 0;

    /// <summary>
    /// The length test must come before the table lookup, since it keeps a too large key value from
    /// indexing past the end.
    /// </summary>
    public bool IsKeyDown(Key key) => key != Key.None && (int)key < KeyMap.Length && KeyMap[(int)key] != KeyboardKey.Null && Raylib_cs.Raylib.IsKeyDown(KeyMap[(int)key]);

    public bool IsPadButtonDown(PadButton button)
    {
        if (!Raylib_cs.Raylib.IsGamepadAvailable(Pad)) return false;
        // Buttons are matched by position on the pad, South being the lowest of the right-hand
        // four. A value not listed falls through to the d-pad's right.
        var b = button switch
        {
            PadButton.South => GamepadButton.RightFaceDown,
            PadButton.East => GamepadButton.RightFaceRight,
            PadButton.West => GamepadButton.RightFaceLeft,
            PadButton.North => GamepadButton.RightFaceUp,
            PadButton.LeftShoulder => GamepadButton.LeftTrigger1,
            PadButton.RightShoulder => GamepadButton.RightTrigger1,
            PadButton.Start => GamepadButton.MiddleRight,
            PadButton.Select => GamepadButton.MiddleLeft,
            PadButton.DpadUp => GamepadButton.LeftFaceUp,
            PadButton.DpadDown => GamepadButton.LeftFaceDown,
            PadButton.DpadLeft => GamepadButton.LeftFaceLeft,
            _ => GamepadButton.LeftFaceRight,
        };
        return Raylib_cs.Raylib.IsGamepadButtonDown(Pad, b);
    }

    public float PadAxis(PadAxis axis)
    {
        // With no pad connected, an axis reads as centred.
        if (!Raylib_cs.Raylib.IsGamepadAvailable(Pad)) return 0f;
        var a = axis switch
        {
            UserInput.PadAxis.LeftX => GamepadAxis.LeftX,
            UserInput.PadAxis.LeftY => GamepadAxis.LeftY,
            UserInput.PadAxis.RightX => GamepadAxis.RightX,
            UserInput.PadAxis.RightY => GamepadAxis.RightY,
            UserInput.PadAxis.LeftTrigger => GamepadAxis.LeftTrigger,
            _ => GamepadAxis.RightTrigger,
        };
        // Passed on as raylib reports it, with no dead zone or rescaling.
        return Raylib_cs.Raylib.GetGamepadAxisMovement(Pad, a);
    }

    public Vector2 PointerPosition => Raylib_cs.Raylib.GetMousePosition();

    public bool IsPointerDown(int button) => button switch
    {
        0 => Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left),
        1 => Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right),
        2 => Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle),
        _ => false,
    };

    public float ScrollDelta => Raylib_cs.Raylib.GetMouseWheelMove();

    public Vector2 ScreenSize => new(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
}
