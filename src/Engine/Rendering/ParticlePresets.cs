/*
 * Configures an existing ParticleEffect to one of seven looks by overwriting its emission, motion,
 * size, colour and material settings. Apply first passes the common numbers through Set, then lets
 * the chosen case override or add to them, and finally takes texture and blending from LookOf.
 * Looks runs the same LookOf over the whole enum, so the list prepared ahead of play matches what
 * Apply assigns.
 */
using System.Numerics;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Engine.Rendering;

public enum ParticlePreset { Dust, Dirt, BoostFlame, Splash, Fire, Sparks, Confetti }

/// <summary>Ready-made looks for the game's effects; scenes tune the result further.</summary>
public static class ParticlePresets
{
    /// <summary>
    /// Changes and returns the same effect, without starting it. A property that neither Set nor
    /// the chosen case assigns keeps its current value, and bursts are appended to the list already
    /// there.
    /// </summary>
    public static ParticleEffect Apply(this ParticleEffect e, ParticlePreset preset)
    {
        switch (preset)
        {
            case ParticlePreset.Dust:
                Set(e, rate: 14, life: (0.8f, 1.6f), speed: (0.3f, 1.2f), size: (0.4f, 0.8f), endSize: 2.6f, cone: 35f);
                e.StartColor = new Color(0.78f, 0.68f, 0.52f, 0.55f);
                e.StartColorAlt = new Color(0.66f, 0.57f, 0.44f, 0.45f);
                // Negative gravity lifts: -9.81 * -0.05 gives about 0.49 m/s² upward, so the dust
                // drifts up while the drag slows it.
                e.Gravity = -0.05f;
                e.Drag = 1.5f;
                e.SpinMax = 40f;
                break;
            case ParticlePreset.Dirt:
                Set(e, rate: 30, life: (0.5f, 0.9f), speed: (3f, 6f), size: (0.08f, 0.18f), endSize: 0.8f, cone: 30f);
                e.StartColor = new Color(0.36f, 0.25f, 0.15f);
                e.StartColorAlt = new Color(0.48f, 0.35f, 0.22f);
                // End alpha multiplies the start alpha, so clods disappear at 60% of it instead of
                // fading out.
                e.EndColor = Color.White.WithAlpha(0.6f);
                e.Gravity = 1.2f;
                break;
            case ParticlePreset.BoostFlame:
                Set(e, rate: 60, life: (0.15f, 0.3f), speed: (4f, 7f), size: (0.25f, 0.4f), endSize: 0.2f, cone: 8f);
                e.StartColor = new Color(1f, 0.75f, 0.3f);
                e.StartColorAlt = new Color(0.4f, 0.6f, 1f);
                e.EndColor = new Color(1f, 0.3f, 0.1f, 0f);
                break;
            case ParticlePreset.Splash:
                Set(e, rate: 0, life: (0.6f, 1.1f), speed: (3f, 7f), size: (0.15f, 0.35f), endSize: 1.8f, cone: 40f);
                e.StartColor = new Color(0.85f, 0.93f, 1f, 0.85f);
                e.Gravity = 1f;
                e.Looping = false;
                e.Duration = 1.2f;
                // With a rate of 0 this burst is the only emission. Its time 0 falls in the first
                // step's half-open window, and the longest life, 1.1 s, ends within the 1.2 s
                // duration.
                e.Bursts.Add(new ParticleBurst(0f, 60));
                break;
            case ParticlePreset.Fire:
                Set(e, rate: 40, life: (0.5f, 1f), speed: (1f, 2.2f), size: (0.35f, 0.6f), endSize: 0.3f, cone: 12f);
                // Has to follow Set, which puts the shape back to Cone; a sphere ignores the cone
                // angle passed above.
                e.Shape = ParticleShape.Sphere;
                e.ShapeRadius = 0.3f;
                e.StartColor = new Color(1f, 0.62f, 0.18f);
                e.StartColorAlt = new Color(1f, 0.85f, 0.35f);
                e.EndColor = new Color(0.8f, 0.15f, 0.05f, 0f);
                e.Gravity = -0.25f;
                break;
            case ParticlePreset.Sparks:
                Set(e, rate: 0, life: (0.3f, 0.7f), speed: (4f, 9f), size: (0.04f, 0.08f), endSize: 0.5f, cone: 60f);
                e.StartColor = new Color(1f, 0.9f, 0.5f);
                e.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
                e.Gravity = 1f;
                e.Looping = false;
                e.Duration = 0.8f;
                e.Bursts.Add(new ParticleBurst(0f, 40));
                break;
            case ParticlePreset.Confetti:
                Set(e, rate: 0, life: (2f, 3.5f), speed: (5f, 10f), size: (0.12f, 0.22f), endSize: 1f, cone: 35f);
                e.StartColor = new Color(1f, 0.25f, 0.4f);
                e.StartColorAlt = new Color(0.25f, 0.7f, 1f);
                e.EndColor = Color.White.WithAlpha(0.8f);
                e.Gravity = 0.35f;
                // Drag against the light gravity caps the fall near 9.81 * 0.35 / 1.2, about 2.9
                // m/s.
                e.Drag = 1.2f;
                e.SpinMax = 720f;
                e.Looping = false;
                e.Duration = 3.5f;
                e.Bursts.Add(new ParticleBurst(0f, 120));
                break;
        }
        var (texture, additive) = LookOf(preset);
        // Written into the material the effect already holds, so another effect given that same
        // Material object changes too.
        e.Material.MainTexture = texture;
        e.Material.Additive = additive;
        return e;
    }

    /// <summary>Every image and blending the presets draw with, once each: what a renderer makes ready before
    /// play for effects that only appear mid-scene.</summary>
    public static IReadOnlyList<(Texture? Texture, bool Additive)> Looks =>
        Enum.GetValues<ParticlePreset>().Select(LookOf).Distinct().ToArray();

    // Flames and sparks add their light; confetti is flat paper, not a soft dot.
    private static (Texture? Texture, bool Additive) LookOf(ParticlePreset preset) => preset switch
    {
        ParticlePreset.BoostFlame or ParticlePreset.Fire or ParticlePreset.Sparks => (ParticleTextures.SoftDot, true),
        ParticlePreset.Confetti => (null, false),
        _ => (ParticleTextures.SoftDot, false),
    };

    /// <summary>
    /// Each pair is (min, max), from which every particle draws its own value.
    /// </summary>
    private static void Set(ParticleEffect e, float rate, (float, float) life, (float, float) speed, (float, float) size, float endSize, float cone)
    {
        e.EmissionRate = rate;
        (e.LifetimeMin, e.LifetimeMax) = life;
        (e.SpeedMin, e.SpeedMax) = speed;
        (e.SizeMin, e.SizeMax) = size;
        // Relative to the start size: with 2.6, a 0.4 particle ends at 1.04.
        e.EndSize = endSize;
        e.ConeAngle = cone;
        e.Shape = ParticleShape.Cone;
        e.BoxSize = Vector3.One;
    }
}
