using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;

namespace Moto.Content.Levels;

/// <summary>The shared materials of the levels, one set per hazard kind.</summary>
public sealed class LevelLook
{
    public required string HazardName { get; init; }
    /// <summary>The road's surface tag: what the bike's wheels throw up and sound like.</summary>
    public required string SurfaceTag { get; init; }
    public required Material Road { get; init; }
    public required Material Ramp { get; init; }
    public required Material Support { get; init; }
    public required Material Hazard { get; init; }
    /// <summary>The ground around the road; its vertex colours paint sand, grass, rock or ash over the texture.</summary>
    public required Material Hill { get; init; }
    public required Material StartBanner { get; init; }

    private static readonly Lazy<LevelLook> WaterLook = new(() => new LevelLook
    {
        HazardName = "Water",
        SurfaceTag = Models.PlayerBike.DirtTag,
        Road = Textured("Road dirt", Textures.Dirt, Color.White),
        Ramp = Textured("Ramp wood", Textures.Wood, Color.White),
        Support = Textured("Support", Textures.Metal, new Color(0.75f, 0.75f, 0.8f)),
        Hazard = Surface("Water", Textures.Water, new Color(0.85f, 0.95f, 1f, 0.92f), emission: null),
        Hill = Ground("Hill coast"),
        StartBanner = Textured("Start banner", Textures.BannerWith("START"), Color.White),
    });

    private static readonly Lazy<LevelLook> LavaLook = new(() => new LevelLook
    {
        HazardName = "Lava",
        SurfaceTag = Models.PlayerBike.AsphaltTag,
        Road = Textured("Road basalt", Textures.WetAsphalt, new Color(0.8f, 0.74f, 0.7f)),
        Ramp = Textured("Ramp metal", Textures.Metal, new Color(0.9f, 0.8f, 0.7f)),
        Support = Textured("Support dark", Textures.Metal, new Color(0.35f, 0.3f, 0.3f)),
        Hazard = Surface("Lava", Textures.Lava, Color.White, emission: new Color(0.9f, 0.35f, 0.05f)),
        Hill = Ground("Hill canyon"),
        StartBanner = Textured("Start banner", Textures.BannerWith("START"), Color.White),
    });

    public static LevelLook For(HazardKind hazard) => hazard == HazardKind.Lava ? LavaLook.Value : WaterLook.Value;

    private static readonly Lazy<Material> CheckPointBannerLazy = new(() => Textured("Checkpoint banner", Textures.BannerWith("CHECKPOINT"), Color.White));
    private static readonly Lazy<Material> FinishBannerLazy = new(() => Textured("Finish banner", Textures.Banner, Color.White));
    private static readonly Lazy<Material> FinishStripLazy = new(() => Textured("Finish strip", Textures.Checker, Color.White));
    private static readonly Lazy<Material> GateFrameLazy = new(() => new Material("Gate frame") { Color = new Color(0.95f, 0.55f, 0.1f) });
    private static readonly Lazy<Material> CoinLazy = new(() =>
    {
        // Polished gold: shaded by the sun with a sharp highlight that flashes as it spins; a faint
        // glow of its own keeps its shady side from going brown. The gold is in the texture, with a
        // glint that runs round the rim as the texture turns (CoinShine).
        var m = new Material("Coin") { Color = Color.White, MainTexture = CoinTexture(), Smoothness = 0.95f };
        m.SetColor(Material.EmissionProperty, new Color(0.12f, 0.08f, 0.01f));
        return m;
    });

    // The coin's texture runs u once round it and v along its profile: the first face from its centre
    // (v = 1) to the rim (v = 2/3), the rim, then the other face in to its centre (v = 0). The glint sits
    // at u = 0: brightest on the rim, a fading wedge across the faces.
    private static Texture CoinTexture() => Pixels.Fill("Coin gold", 128, 64, (u, v) =>
    {
        var gold = new Color(1f, 0.74f, 0.12f);
        float fromCentre = Math.Clamp(MathF.Min(v, 1f - v) * 3f, 0f, 1f);
        // Fine turned rings on the faces.
        float rings = 0.94f + 0.06f * MathF.Cos(fromCentre * 70f);
        float across = MathF.Min(u, 1f - u);
        float glint = MathF.Exp(-across * across / (0.035f * 0.035f)) * (0.25f + 0.75f * fromCentre * fromCentre);
        var c = new Color(gold.R * rings, gold.G * rings, gold.B * rings, 1f);
        return Color.Lerp(c, new Color(1f, 0.98f, 0.85f, 1f), glint);
    });

    public static Material CheckPointBanner => CheckPointBannerLazy.Value;
    public static Material FinishBanner => FinishBannerLazy.Value;
    public static Material FinishStrip => FinishStripLazy.Value;
    public static Material GateFrame => GateFrameLazy.Value;
    public static Material Coin => CoinLazy.Value;

    private static Material Textured(string name, Engine.Rendering.Texture texture, Color color) =>
        new(name) { MainTexture = texture, Color = color };

    // A pale grainy texture, so the vertex colours read true.
    private static Material Ground(string name) =>
        new(name) { MainTexture = Textures.Snow, TextureScale = new Vector2(0.5f), UseVertexColor = true, Smoothness = 0.05f };

    private static Material Surface(string name, Engine.Rendering.Texture texture, Color color, Color? emission)
    {
        var m = new Material(name) { MainTexture = texture, Color = color, Smoothness = 0.7f, Transparent = color.A < 1f };
        if (emission is { } e) m.SetColor(Material.EmissionProperty, e);
        return m;
    }
}
