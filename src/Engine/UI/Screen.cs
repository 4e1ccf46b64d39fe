using Moto.Engine.UserInput;
namespace Moto.Engine.UI;

/// <summary>The window as the game sees it, in pixels.</summary>
public static class Screen
{
    public static int Width => (int)Input.ScreenSize.X;
    public static int Height => (int)Input.ScreenSize.Y;

    /// <summary>The part of the screen clear of notches and rounded corners: the whole window on the desktop.</summary>
    public static Rect SafeArea => new(0, 0, Width, Height);
}
