using Moto.Engine.Rendering;
using Material = Moto.Engine.Rendering.Material;
using Texture = Moto.Engine.Rendering.Texture;

namespace Moto.Engine.Raylib.Rendering;

/// <summary>How a surface goes into the picture: written with the depth, or blended over it without.</summary>
internal enum SurfaceBlend : byte { Opaque, Alpha, Additive }

/// <summary>
/// One lit program as the software GL runs it: the program (its features and point-light count) and the state
/// it is drawn with. The GL turns a program into machine code on its first draw, and again for every texture
/// sampling, blending and target it meets, each time costing the frame tens of milliseconds.
/// </summary>
internal readonly record struct SurfaceVariant(LitFeatures Features, int Lights, TextureSampling Texture, SurfaceBlend Blend, bool Offscreen)
{
    public override string ToString() =>
        $"lit [{Features}] lights {Lights}, texture [{Texture}], {Blend}{(Offscreen ? ", offscreen" : "")}";
}

/// <summary>What a surface's shader computes: only what can show on it.</summary>
internal static class SurfaceFeatures
{
    // What a smoothness of more than this gets: a highlight.
    private const float Shiny = 0.1f;

    /// <param name="frameFog">The fogs of the camera's frame.</param>
    /// <param name="shadows">The shadow features when the surface takes shadows and lies in the shadow map's box, else none.</param>
    /// <param name="pointLit">A point light in use this frame reaches the surface.</param>
    public static LitFeatures Of(Material m, LitFeatures frameFog, LitFeatures shadows, bool pointLit)
    {
        var f = frameFog | (m.MainTexture == null ? LitFeatures.Untextured : LitFeatures.None);
        if (m.Shader == ShaderKind.Unlit) return f | LitFeatures.Unlit;
        f |= shadows;
        if (pointLit) f |= LitFeatures.PointLights;
        if (m.Smoothness > Shiny) f |= LitFeatures.Highlight;
        return f;
    }

    public static SurfaceBlend BlendOf(Material m) =>
        m.Additive ? SurfaceBlend.Additive : m.Transparent ? SurfaceBlend.Alpha : SurfaceBlend.Opaque;
}

/// <summary>
/// The variants a scene's surfaces can ask for under a camera, worked out from their materials and the frame's
/// fogs, shadows and point lights, and the variants drawn so far. What is planned waits in a queue per kind of
/// target (window or texture) for the renderer to draw it, a few a frame, while the scene comes up.
/// </summary>
internal sealed class SurfaceVariants
{
    private readonly HashSet<SurfaceVariant> _drawn = new();
    private readonly HashSet<SurfaceVariant> _queued = new();
    private readonly Queue<(SurfaceVariant Variant, Material Material)> _toWindow = new(), _toTexture = new();
    private readonly Func<Texture, TextureSampling> _samplingOf;

    /// <param name="samplingOf">How each texture is sampled as it was uploaded.</param>
    public SurfaceVariants(Func<Texture, TextureSampling> samplingOf) => _samplingOf = samplingOf;

    public int DrawnCount => _drawn.Count;

    /// <summary>Queues every variant not drawn or queued yet that the renderers' materials can need: lit or not by
    /// each count of point lights up to <paramref name="pointLights"/>, in and out of the shadow map's box.</summary>
    /// <param name="shadows">The frame's shadow features, none when the sun casts no shadows.</param>
    public void Plan(List<Renderer> renderers, LitFeatures frameFog, LitFeatures shadows, int pointLights, bool offscreen)
    {
        var queue = offscreen ? _toTexture : _toWindow;
        foreach (var r in renderers)
            foreach (var m in r.SharedMaterials)
            {
                var texture = Sampling(m);
                var blend = SurfaceFeatures.BlendOf(m);
                for (int shadowed = 0; shadowed < (r.ReceiveShadows && shadows != 0 ? 2 : 1); shadowed++)
                    for (int lights = 0; lights <= pointLights; lights++)
                    {
                        var f = SurfaceFeatures.Of(m, frameFog, shadowed == 1 ? shadows : LitFeatures.None, lights > 0);
                        var v = new SurfaceVariant(f, (f & LitFeatures.PointLights) != 0 ? lights : 0, texture, blend, offscreen);
                        if (!_drawn.Contains(v) && _queued.Add(v)) queue.Enqueue((v, m));
                    }
            }
    }

    /// <summary>The next queued variant for this kind of target that has not been drawn meanwhile.</summary>
    public bool TryNext(bool offscreen, out SurfaceVariant variant, out Material material)
    {
        var queue = offscreen ? _toTexture : _toWindow;
        while (queue.TryDequeue(out var next))
        {
            _queued.Remove(next.Variant);
            if (_drawn.Contains(next.Variant)) continue;
            (variant, material) = next;
            return true;
        }
        (variant, material) = (default, null!);
        return false;
    }

    /// <summary>Nothing is waiting to be drawn for this kind of target.</summary>
    public bool Ready(bool offscreen) => (offscreen ? _toTexture : _toWindow).Count == 0;

    /// <summary>The variant a material is drawn with.</summary>
    public SurfaceVariant Of(Material m, LitFeatures features, int lights, bool offscreen) =>
        new(features, lights, Sampling(m), SurfaceFeatures.BlendOf(m), offscreen);

    /// <summary>Counts the variant as drawn; true the first time, when the GL compiles it on the spot.</summary>
    public bool MarkDrawn(in SurfaceVariant v) => _drawn.Add(v);

    // An untextured surface's shader samples nothing: the texture bound does not matter to it.
    private TextureSampling Sampling(Material m) => m.MainTexture == null ? TextureSampling.None : _samplingOf(m.MainTexture);
}
