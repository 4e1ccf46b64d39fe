using System.Numerics;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using Moto.Engine.UI;
using Moto.Game.Ads;
using Moto.Game.Foundation;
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

/// <summary>Shown over the countdown: goes away the moment the ride starts and the driving controls appear.</summary>
internal sealed class UntilRideStarts : Component
{
    protected override void OnFrame()
    {
        if (gameManager.instance is { IsGameStart: true }) Object.SetActive(false);
    }
}

/// <summary>A card as tall as what it shows: taller while its optional control is shown.</summary>
internal sealed class CardFit : Component
{
    public SceneObject? Optional;
    public float Without;
    public float With;

    protected override void OnLateFrame()
    {
        var rect = GetComponent<UiRect>()!;
        float height = Optional is { ActiveSelf: true } ? With : Without;
        if (rect.Size.Y != height) rect.Size = new Vector2(rect.Size.X, height);
    }
}

/// <summary>
/// Puts the drop effect on the hazard surface under the rider as it is shown, pointing up. It is
/// shown while the surface is still solid, just before the bike is let sink through it.
/// </summary>
internal sealed class AtHazardEntry : Component
{
    private const float Above = 30f;
    public Transform? Rider;

    protected override void OnEnabled()
    {
        if (Rider == null) return;
        var at = Rider.Position;
        if (Physics.Raycast(at + Vector3.UnitY * Above, -Vector3.UnitY, out var hit, Above * 3f, 1 << Layers.Hazard)) at = hit.Point;
        Transform.SetPositionAndRotation(at, Rotation.LookRotation(Vector3.UnitY, Vector3.UnitZ));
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
        if (text == null) return;
        // Into the text's own buffer: passing a checkpoint mid-ride makes no string.
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        Span<char> chars = stackalloc char[32];
        _passed.TryFormat(chars, out int length, default, invariant);
        " / ".CopyTo(chars[length..]);
        length += 3;
        _total.TryFormat(chars[length..], out int more, default, invariant);
        text.SetText(chars[..(length + more)]);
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

/// <summary>Starts the gameplay music once it has been composed (it is made in the background). Where the
/// persistent sound manager plays the tracks, it asks the manager instead, so two tracks never play at once.</summary>
internal sealed class MusicWhenReady : Component
{
    protected override void OnFrame()
    {
        if (Game.Audio.SoundsManager.instance is { } sounds)
        {
            if (sounds.MusicSource is not { IsPlaying: true }) sounds.Play_Sound(Game.Audio.SoundsLocation.GamePlayMusic);
            Enabled = false;
            return;
        }
        if (!Kit.Music.IsReady)
        {
            Kit.Music.PrepareIfHeard();
            return;
        }
        var source = GetComponent<AudioSource>();
        if (source != null)
        {
            source.Clip = Kit.Music.Gameplay;
            source.Play();
        }
        Enabled = false;
    }
}

/// <summary>A notice that goes by itself after a few real seconds (the game may be frozen behind it).</summary>
internal sealed class HideAfter : Component
{
    public float Seconds = 2.5f;
    private float _shown;

    protected override void OnFrame()
    {
        _shown += GameTime.RealDeltaTime;
        if (_shown >= Seconds) Object.SetActive(false);
    }

    protected override void OnDisabled() => _shown = 0f;
}

/// <summary>The fail dialog's skip offer: only where there is a next level to skip to and an ad policy to offer it.</summary>
internal sealed class SkipOffer : Component
{
    public SceneObject? Button;
    /// <summary>The row's other buttons, left of the skip: moved half a place right while it is hidden, so the row stays centred.</summary>
    public UiRect[] Others = [];

    private float[]? _builtX;

    protected override void OnEnabled()
    {
        var run = gameManager.instance;
        bool offered = AdsManager.instance != null && run != null && run.LevelNumber + 1 < run.AllLevelsData.Length;
        Button?.SetActive(offered);
        if (Button?.GetComponent<UiRect>() is not { } skip || Others.Length == 0) return;
        if (_builtX == null)
        {
            _builtX = new float[Others.Length];
            for (int i = 0; i < Others.Length; i++) _builtX[i] = Others[i].Offset.X;
        }
        float shift = offered ? 0f : (skip.Offset.X - _builtX[^1]) / 2f;
        for (int i = 0; i < Others.Length; i++) Others[i].Offset = Others[i].Offset with { X = _builtX[i] + shift };
    }
}
