using System.Collections;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Physics;
using Moto.Engine.Platform;
using Moto.Engine.Rendering;

namespace Moto.Game.Actors;

/// <summary>One scare: a particle effect and its sound.</summary>
public sealed record FX_Class(ParticleEffect? FX, AudioSource? audioSource);

/// <summary>
/// On the player: riding into a "Ghoost" volume fires one random scare (effect, sound, a shake of
/// the device) and then rests 5 s; a "ScarySFX" volume plays its own sound.
/// </summary>
public sealed class ScaryFX : Component
{
    public const string GhostTag = "Ghoost";
    public const string SoundTag = "ScarySFX";
    public const float RestSeconds = 5f;

    public SceneObject? FxContainer;
    public FX_Class[] fx_class = [];
    public int RandomNum;
    public bool Isplaying;
    public int Seed = 7;

    private Random _dice = new(7);

    protected override void OnStart() => _dice = new Random(Seed);

    protected override void OnTriggerEnter(IContactCollider other) => Meet(other.Object);

    protected override void OnCollisionEnter(Collision collision) => Meet(collision.Object);

    private void Meet(SceneObject other)
    {
        if (other.CompareTag(GhostTag)) StartRoutine(PlayFx());
        if (other.CompareTag(SoundTag) && other.GetComponent<AudioSource>() is { } sound)
        {
            sound.Stop();
            sound.Play();
        }
    }

    private IEnumerator PlayFx()
    {
        if (Isplaying || FxContainer == null) yield break;
        RandomNum = _dice.Next(0, FxContainer.Transform.ChildCount);
        var scare = fx_class[RandomNum];
        scare.FX?.Play();
        scare.audioSource?.Play();
        // A scare shakes the device whatever the vibration switch says.
        Device.Vibrate();
        Isplaying = true;
        yield return Wait.Seconds(RestSeconds);
        Isplaying = false;
    }
}
