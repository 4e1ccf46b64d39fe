using System.Collections;
using Moto.Engine.Audio;
using Moto.Engine.Core;

namespace Moto.Game.Tutorial;

/// <summary>Plays its sound once, two seconds into the scene.</summary>
public sealed class DemoSound : Component
{
    public const float Delay = 2f;

    public AudioSource? abc;

    protected override void OnStart() => StartRoutine(PlayLater());

    private IEnumerator PlayLater()
    {
        yield return Wait.Seconds(Delay);
        abc?.Play();
    }
}
