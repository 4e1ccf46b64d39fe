using System.Numerics;
using Moto.Engine.Core;

namespace Moto.Engine.UserInput;

/// <summary>
/// The game's view of input: named axes ("Horizontal", "Vertical", "Mouse X", "Mouse Y",
/// "Mouse ScrollWheel"), the button "Jump", keys and the pointer. Sampled once per frame; the state
/// belongs to the running world.
/// </summary>
public static class Input
{
    /// <summary>How fast keyboard axes move toward the pressed value, and back to rest (units per second).</summary>
    public const float AxisSensitivity = 3f;
    public const float AxisGravity = 3f;

    private static InputState S => Runtime.World.Input;

    public static IInputSource Source { get => S.Source; set => S.Source = value; }

    /// <summary>Loop step 1: sample the source.</summary>
    public static void Update(float realDelta) => S.Update(realDelta);

    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);

    public static bool GetButton(string name) => name == "Jump" && S.JumpNow;
    public static bool GetButtonDown(string name) => name == "Jump" && S.JumpNow && !S.JumpBefore;
    public static bool GetButtonUp(string name) => name == "Jump" && !S.JumpNow && S.JumpBefore;

    public static bool GetKey(Key key) => S.KeyNow(key);
    /// <summary>The back key went down this frame even when a layer above the game takes it from the game.</summary>
    internal static bool BackDownForLayer => S.BackPressedForLayer;
    public static bool GetKeyDown(Key key) => S.KeyNow(key) && !S.KeyBefore(key);
    public static bool GetKeyUp(Key key) => !S.KeyNow(key) && S.KeyBefore(key);

    public static bool GetPadButton(PadButton button) => S.Source.IsPadButtonDown(button);
    public static float GetPadAxis(PadAxis axis) => S.Source.PadAxis(axis);

    public static Vector2 PointerPosition => S.Pointer;
    public static Vector2 PointerDelta => S.PointerDelta;
    public static bool GetPointer(int button) => S.PointerNow(button);
    public static bool GetPointerDown(int button) => S.PointerNow(button) && !S.PointerBefore(button);
    public static bool GetPointerUp(int button) => !S.PointerNow(button) && S.PointerBefore(button);
    public static Vector2 ScreenSize => S.Source.ScreenSize;

    /// <summary>Forgets all held state (scene tests, focus loss).</summary>
    public static void Clear() => S.Clear();
}
