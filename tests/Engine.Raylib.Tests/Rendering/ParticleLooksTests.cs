using Moto.Engine.Core;
using Moto.Engine.Rendering;

namespace Moto.Engine.Raylib.Tests.Rendering;

// The renderer draws each of the presets' looks ahead, so an effect switched on mid-ride compiles nothing.
public sealed class ParticleLooksTests : WorldTest
{
    public static TheoryData<ParticlePreset> Presets => new(Enum.GetValues<ParticlePreset>());

    [Theory]
    [MemberData(nameof(Presets))]
    public void An_effect_made_from_a_preset_draws_with_a_look_made_ready_ahead(ParticlePreset preset)
    {
        var e = new SceneObject("Effect").AddComponent<ParticleEffect>().Apply(preset);
        Assert.Contains((e.Material.MainTexture, e.Material.Additive), ParticlePresets.Looks);
    }
}
