using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.UI;
using Moto.Engine.UserInput;

namespace Moto.Game.Bike;

/// <summary>What an on-screen control does, so it can light up while that input is on.</summary>
public enum OnScreenInput { Throttle, Brake, SteerLeft, SteerRight, HandBrake, Boost }

/// <summary>
/// The on-screen pedals and arrows: shown while the mouse or touch is used, faded out while the
/// keyboard or a pad rides (they stay pressable, so a click brings them back), each lit while its
/// input is on, whichever device gives it.
/// </summary>
public sealed class OnScreenControls : Component
{
    public sealed class Control
    {
        public OnScreenInput Input;
        public UiGroup Group = null!;
        public UiImage Back = null!;
        public Color Rest;
    }

    /// <summary>The camera whose bike the controls drive.</summary>
    public BikeCamera? Camera;
    public Control[] Controls = [];
    public Color Lit = new(1f, 0.82f, 0.3f, 0.75f);
    /// <summary>Phones start with them shown, desktops without.</summary>
    public static bool StartsShown => BikeControl.DefaultControlMode() == ControlMode.touch;
    public bool Shown = StartsShown;

    private const float FadePerSecond = 6f;
    private bool _keysBefore;

    protected override void OnFrame()
    {
        var bike = Camera?.bikeScript;
        // Held keys do not hide them again while the mouse is in use: only a fresh press does.
        bool keys = KeysOrPadUsed();
        if (PointerUsed() || bike?.controlMode == ControlMode.touch) Shown = true;
        else if (keys && !_keysBefore) Shown = false;
        _keysBefore = keys;
        float step = FadePerSecond * GameTime.RealDeltaTime;
        foreach (var c in Controls)
        {
            c.Group.Alpha = Mathx.MoveToward(c.Group.Alpha, Shown ? 1f : 0f, step);
            c.Back.Color = bike != null && IsOn(bike, c.Input) ? Lit : c.Rest;
        }
    }

    private static bool PointerUsed() => Input.PointerDelta != default || Input.GetPointerDown(0);

    private static bool KeysOrPadUsed() =>
        Input.GetAxisRaw("Horizontal") != 0f || Input.GetAxisRaw("Vertical") != 0f || Input.GetButton("Jump")
        || Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);

    public static bool IsOn(BikeControl bike, OnScreenInput input) => input switch
    {
        OnScreenInput.Throttle => bike.accel > 0f,
        OnScreenInput.Brake => bike.accel < 0f,
        OnScreenInput.SteerLeft => bike.steer < -0.1f,
        OnScreenInput.SteerRight => bike.steer > 0.1f,
        OnScreenInput.HandBrake => bike.brake,
        _ => bike.shift,
    };
}
