using System.Numerics;

namespace Moto.Engine.UserInput;

/// <summary>Two sources read as one: a key is down when either holds it; an axis takes the stronger value.
/// The window's devices and a script's virtual source play together this way.</summary>
public sealed class MergedInput(IInputSource primary, IInputSource secondary) : IInputSource
{
    public bool IsKeyDown(Key key) => primary.IsKeyDown(key) || secondary.IsKeyDown(key);
    public bool IsPadButtonDown(PadButton button) => primary.IsPadButtonDown(button) || secondary.IsPadButtonDown(button);

    public float PadAxis(PadAxis axis)
    {
        float a = primary.PadAxis(axis), b = secondary.PadAxis(axis);
        return MathF.Abs(b) > MathF.Abs(a) ? b : a;
    }

    public Vector2 PointerPosition => primary.PointerPosition;
    public bool IsPointerDown(int button) => primary.IsPointerDown(button) || secondary.IsPointerDown(button);
    public float ScrollDelta => primary.ScrollDelta + secondary.ScrollDelta;
    public Vector2 ScreenSize => primary.ScreenSize;
}
