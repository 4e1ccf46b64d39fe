/*
 * A countdown in timer paces the lamps: each time it runs out, lightNum advances one step, and
 * that step decides which lamps are lit. The siren follows activeLight, playing while it is on and
 * muted while it is off.
 */
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;

namespace Moto.Game.Bike;

/// <summary>Flashing red and blue lights with a siren: red, red, blue, blue flashes and a pause.</summary>
public sealed class PoliceLights : Component
{
    public bool activeLight = true;
    public float time = 20f;
    public AudioSource? policeAudioSource;
    public AudioClip[] policeAudioClips = [];
    public Light[] RedLights = [];
    public Light[] BlueLights = [];
    public float timer;
    public int lightNum;
    /// <summary>Seed of the siren's dice, so a replayed run sounds the same.</summary>
    public int Seed = 1;
    private Random _dice = new(1);

    protected override void OnCreated()
    {
        // The field's first dice ignores Seed, so it is replaced before the first clip is drawn.
        _dice = new Random(Seed);
        if (policeAudioClips.Length == 0 || policeAudioSource == null) return;
        policeAudioSource.Clip = RandomClip();
        policeAudioSource.Play();
    }

    private AudioClip RandomClip() => policeAudioClips[_dice.Next(policeAudioClips.Length)];

    protected override void OnFrame()
    {
        if (!activeLight)
        {
            // Mute doubles as a latch: the next clip is drawn once, on the first frame after
            // switching off, not on each dark frame.
            if (policeAudioSource != null && !policeAudioSource.Mute)
            {
                if (policeAudioClips.Length > 0) policeAudioSource.Clip = RandomClip();
                policeAudioSource.Mute = true;
            }
            Switch(RedLights, false);
            Switch(BlueLights, false);
            return;
        }

        // At time 20 a step lasts about 1/20 = 0.05 s, and the twelve steps about 0.6 s.
        // MoveToward stops exactly on 0, which the equality test below needs.
        timer = Mathx.MoveToward(timer, 0f, GameTime.DeltaTime * time);
        if (timer == 0f)
        {
            timer = 1f;
            // timer starts at 0, so the first lit frame moves lightNum from 0 to 1; after that it
            // runs 1 to 12.
            lightNum = lightNum >= 12 ? 1 : lightNum + 1;
        }
        if (policeAudioSource != null)
        {
            policeAudioSource.Mute = false;
            if (!policeAudioSource.IsPlaying) policeAudioSource.Play();
        }
        // Steps 9 to 12 match no case, so the lamps stay dark as step 8 left them; that is the
        // pause.
        switch (lightNum)
        {
            case 1 or 3:
                Switch(RedLights, true);
                Switch(BlueLights, false);
                break;
            case 5 or 7:
                Switch(BlueLights, true);
                Switch(RedLights, false);
                break;
            case 2 or 4 or 6 or 8:
                Switch(RedLights, false);
                Switch(BlueLights, false);
                break;
        }
    }

    private static void Switch(Light[] lights, bool on)
    {
        foreach (var l in lights) l.Enabled = on;
    }
}
