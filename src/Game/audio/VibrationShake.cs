using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Platform;

namespace Moto.Game.Audio;

/// <summary>
/// A vibration seen on the screen: the camera it sits on shakes for the vibration's length, fading out.
/// Runs after the camera has placed itself for the frame; the shake is put back before the next placement.
/// </summary>
public sealed class VibrationShake : Component
{
    public float Amplitude = 0.12f;
    public float Frequency = 23f;

    private float _left, _length;
    private Vector3 _applied;
    private readonly Action<float> _onVibrated;

    public VibrationShake() => _onVibrated = seconds =>
    {
        _length = MathF.Max(seconds, 0.01f);
        _left = _length;
    };

    protected override void OnEnabled() => Device.Vibrated += _onVibrated;

    protected override void OnDisabled()
    {
        Device.Vibrated -= _onVibrated;
        Transform.Position -= _applied;
        _applied = Vector3.Zero;
    }

    protected override void OnFrame()
    {
        // Take last frame's shake off first, so a camera that does not move itself is not walked away.
        Transform.Position -= _applied;
        _applied = Vector3.Zero;
    }

    protected override void OnLateFrame()
    {
        if (_left <= 0f) return;
        _left -= GameTime.RealDeltaTime;
        float t = GameTime.RealTime * Frequency, fade = MathF.Max(0f, _left / _length);
        _applied = new Vector3(MathF.Sin(t * 1.3f), MathF.Sin(t * 1.7f + 1f), 0f) * (Amplitude * fade);
        Transform.Position += _applied;
    }
}
