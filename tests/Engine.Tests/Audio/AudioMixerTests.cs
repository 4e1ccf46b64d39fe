/*
 * Checks that mixer groups can be controlled by exposed names and that their volumes, in decibels,
 * multiply down the chain to the gain a source is heard at. A group is added under the master or
 * another group, exposed under a name, and set through that name. The gain is read from the group
 * itself or from the voices of the AudioSystem after a frame.
 */
using Moto.Engine.Audio;
using Moto.Engine.Core;

namespace Moto.Engine.Tests.Audio;

public class AudioMixerTests : WorldTest
{
    [Fact]
    public void Exposed_parameters_set_get_and_clear_by_name()
    {
        var mixer = new AudioMixer();
        var music = mixer.AddGroup("Music");
        music.VolumeDb = -3f;
        mixer.Expose("Music", music);

        Assert.True(mixer.SetFloat("Music", -20f));
        Assert.True(mixer.GetFloat("Music", out float db));
        Assert.Equal(-20f, db);
        Assert.Equal(-20f, music.VolumeDb);
        Assert.True(mixer.ClearFloat("Music"));
        // Clearing gives back the -3 dB that the group had before SetFloat, not 0.
        Assert.Equal(-3f, music.VolumeDb);
    }

    [Fact]
    public void Unknown_parameters_are_refused_without_changing_anything()
    {
        var mixer = new AudioMixer();
        mixer.Expose("Music", mixer.AddGroup("Music"));
        Assert.False(mixer.SetFloat("BG_Sound", -10f));
        // Names are matched with their case: "music" is not the exposed "Music".
        Assert.False(mixer.SetFloat("music", -10f));
        Assert.False(mixer.GetFloat("BG_Sound", out _));
        Assert.False(mixer.ClearFloat("BG_Sound"));
        // The name is known here, but a value that is not a number is refused as well, and the
        // volumes checked below stay at 0 dB.
        Assert.False(mixer.SetFloat("Music", float.NaN));
        Assert.All(mixer.Groups, g => Assert.Equal(0f, g.VolumeDb));
    }

    /// <summary>
    /// Gain is 10 to the power dB/20, so -6.0206 dB halves, and twice that along the chain gives
    /// 0.25. At -80 dB and below the gain is exactly 0, and very high values stop at 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-6.0206f, 0f, 0.5f)]
    [InlineData(-6.0206f, -6.0206f, 0.25f)]
    [InlineData(-80f, 0f, 0f)]
    [InlineData(-200f, 0f, 0f)]
    [InlineData(6.0206f, 0f, 2f)]
    [InlineData(500f, 0f, 10f)]
    public void Group_gain_is_the_product_of_its_chain_in_decibels(float parentDb, float childDb, float expectedGain)
    {
        var mixer = new AudioMixer();
        var sfx = mixer.AddGroup("Sfx");
        var ui = mixer.AddGroup("Ui", sfx);
        sfx.VolumeDb = parentDb;
        ui.VolumeDb = childDb;
        Assert.Equal(expectedGain, ui.Gain, 3);
    }

    [Fact]
    public void Sources_routed_to_a_group_sound_at_its_gain()
    {
        var mixer = new AudioMixer();
        var sfx = mixer.AddGroup("Sfx");
        mixer.Expose("BG_Sound", sfx);
        var source = new SceneObject("s").AddComponent<AudioSource>();
        // One second of sound, far longer than the three frames run here, so the voice is still
        // there when its volume is read.
        source.Clip = new AudioClip("c", new float[1000], 1000);
        source.MixerGroup = sfx;
        source.Play();
        mixer.SetFloat("BG_Sound", -6.0206f);
        Frames(2);
        Assert.Equal(0.5f, Runtime.World.Module<AudioSystem>().Voices[0].Volume, 3);
        mixer.SetFloat("BG_Sound", -80f);
        Frames(1);
        Assert.Equal(0f, Runtime.World.Module<AudioSystem>().Voices[0].Volume);
    }

    [Fact]
    public void Groups_are_unique_per_mixer()
    {
        var a = new AudioMixer("a");
        var b = new AudioMixer("b");
        a.AddGroup("Music");
        Assert.Throws<ArgumentException>(() => a.AddGroup("Music"));
        // A group of another mixer is refused both as a parent and for exposing, so a chain stays
        // within one mixer.
        Assert.Throws<ArgumentException>(() => a.AddGroup("Sub", b.Master));
        Assert.Throws<ArgumentException>(() => a.Expose("x", b.Master));
        Assert.Same(a.Master, a.FindGroup("Master"));
    }
}
