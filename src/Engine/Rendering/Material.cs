using System.Numerics;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Engine.Rendering;

/// <summary>The built-in shaders a material can use.</summary>
public enum ShaderKind
{
    /// <summary>Lit by sun, ambient and point lights; shadowed and fogged.</summary>
    Standard,
    /// <summary>Colour and texture only, still fogged (sky domes, glowing signs).</summary>
    Unlit,
    /// <summary>Full-screen pass: blends "_FogColor" over the image by scene depth.</summary>
    DepthFog,
    /// <summary>Full-screen pass: copies the image tinted by <see cref="Material.Color"/>.</summary>
    Copy,
}

/// <summary>
/// How a surface is drawn. Renderers share materials until code asks for their own copy
/// (<see cref="MeshRenderer.Material"/>), the way designers expect per-object tints to work.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionProperty = "_EmissionColor";

    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, float> _floats = new();

    public Material(string name = "material", ShaderKind shader = ShaderKind.Standard)
    {
        Name = name;
        Shader = shader;
    }

    public string Name { get; set; }
    public ShaderKind Shader { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>Alpha-blended, drawn after the opaque pass, back to front.</summary>
    public bool Transparent { get; set; }
    /// <summary>Additive blending (flames, sparks); implies transparent.</summary>
    public bool Additive { get; set; }
    public bool UseVertexColor { get; set; }
    public bool Unlit { get => Shader == ShaderKind.Unlit; set => Shader = value ? ShaderKind.Unlit : ShaderKind.Standard; }
    /// <summary>Draw both faces (foliage cards, banners).</summary>
    public bool DoubleSided { get; set; }
    /// <summary>0 = matte, 1 = shiny highlight from the sun.</summary>
    public float Smoothness { get; set; } = 0.2f;
    /// <summary>Drawn later than lower values within its pass.</summary>
    public int RenderQueue { get; set; }

    public Color Emission => GetColor(EmissionProperty);

    public void SetColor(string name, Color color)
    {
        if (name == ColorProperty) Color = color;
        else _colors[name] = color;
    }

    /// <summary>A named colour; "_Color" is <see cref="Color"/>; unknown names read as black.</summary>
    public Color GetColor(string name) =>
        name == ColorProperty ? Color : _colors.TryGetValue(name, out var c) ? c : Color.Black;

    public bool HasColor(string name) => name == ColorProperty || _colors.ContainsKey(name);

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;

    public Material Clone()
    {
        var m = new Material(Name, Shader)
        {
            Color = Color, MainTexture = MainTexture, TextureOffset = TextureOffset, TextureScale = TextureScale,
            Transparent = Transparent, Additive = Additive, UseVertexColor = UseVertexColor, DoubleSided = DoubleSided,
            Smoothness = Smoothness, RenderQueue = RenderQueue,
        };
        foreach (var (k, v) in _colors) m._colors[k] = v;
        foreach (var (k, v) in _floats) m._floats[k] = v;
        return m;
    }

    public override string ToString() => Name;
}
