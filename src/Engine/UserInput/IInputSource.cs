using System.Numerics;

namespace Moto.Engine.UserInput;

/// <summary>Raw device state, sampled once per frame by <see cref="Input"/>.</summary>
public interface IInputSource
{
    bool IsKeyDown(Key key);
    bool IsPadButtonDown(PadButton button);
    /// <summary>−1..1; LeftY is −1 when the stick is pushed up.</summary>
    float PadAxis(PadAxis axis);
    /// <summary>Pointer position in window pixels, origin top left.</summary>
    Vector2 PointerPosition { get; }
    bool IsPointerDown(int button);
    float ScrollDelta { get; }
    /// <summary>Window size in pixels, for mapping the pointer to the UI canvas.</summary>
    Vector2 ScreenSize { get; }
}
