using System.Numerics;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.UI;
using Moto.Game.Run;

namespace Moto.Content.Scenes;

/// <summary>
/// The intro camera: sweeps round the front of the bike, from its left to its right, while the
/// countdown runs; it stays in front so the start gate's posts beside the bike never block the view.
/// </summary>
internal sealed class IntroFlyBy : Component
{
    public SceneObject? Target;
    public float Radius = 8.5f;
    public float Height = 2.4f;
    public float StartAngle = -60f;
    public float DegreesPerSecond = 22f;
    private float _angle;

    protected override void OnEnabled() => _angle = StartAngle;

    protected override void OnLateFrame()
    {
        if (Target == null) return;
        _angle += DegreesPerSecond * GameTime.DeltaTime;
        var t = Target.Transform;
        var yaw = Rotation.Euler(0f, t.EulerAngles.Y + _angle, 0f);
        var focus = t.Position + new Vector3(0f, 0.9f, 0f);
        Transform.Position = focus + Vector3.Transform(new Vector3(0f, Height, Radius), yaw);
        Transform.Rotation = Rotation.LookRotation(focus - Transform.Position);
    }
}

/// <summary>Shown over the countdown: goes away a little after the ride has started, once the objective has been read.</summary>
internal sealed class UntilRideStarts : Component
{
    public float LingerSeconds = 3f;
    private float _riding;

    protected override void OnFrame()
    {
        if (gameManager.instance is not { IsGameStart: true }) return;
        _riding += GameTime.DeltaTime;
        if (_riding >= LingerSeconds) Object.SetActive(false);
    }
}

/// <summary>On the level-complete total: counts up to what the level actually paid.</summary>
internal sealed class LevelPayout : Component
{
    protected override void OnEnabled()
    {
        var count = GetComponent<ScoreCount>();
        if (count != null && gameManager.instance is { } run) count.MaxScore = run.CoinsPicked + 100;
    }
}

/// <summary>The HUD's checkpoint count: passed of all, rewritten only when the guard passes one.</summary>
internal sealed class CheckpointCount : Component
{
    private int _passed = -1, _total = -1;

    protected override void OnFrame()
    {
        if (RayCast.instance is not { } guard || (guard.CP_Num == _passed && guard.Cp.Length == _total)) return;
        _passed = guard.CP_Num;
        _total = guard.Cp.Length;
        var text = GetComponent<UiText>();
        if (text != null) text.Text = _passed + " / " + _total;
    }
}

/// <summary>The alarm text: pulses while it is shown.</summary>
internal sealed class Pulse : Component
{
    public float Speed = 6f;
    private float _t;

    protected override void OnFrame()
    {
        _t += GameTime.RealDeltaTime * Speed;
        float k = 1f + 0.08f * MathF.Sin(_t);
        Transform.LocalScale = new Vector3(k, k, 1f);
    }
}

/// <summary>Starts the gameplay music once it has been composed (it is made in the background).</summary>
internal sealed class MusicWhenReady : Component
{
    protected override void OnFrame()
    {
        if (!Kit.Music.IsReady) return;
        var source = GetComponent<AudioSource>();
        if (source != null)
        {
            source.Clip = Kit.Music.Gameplay;
            source.Play();
        }
        Enabled = false;
    }
}
