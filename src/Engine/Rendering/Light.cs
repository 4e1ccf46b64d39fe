using Moto.Engine.Core;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Engine.Rendering;

public enum LightType { Directional, Point }

/// <summary>
/// A light. The first enabled directional light is the sun (it shines along its transform's +Z and
/// may cast shadows); up to <see cref="MaxPointLights"/> point lights nearest the camera are used.
/// </summary>
public sealed class Light : Component
{
    public const int MaxPointLights = 8;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Point lights fade to nothing at this distance.</summary>
    public float Range { get; set; } = 10f;
    public bool Shadows { get; set; }
    /// <summary>0..1: how dark shadowed ground gets relative to unshadowed.</summary>
    public float ShadowStrength { get; set; } = 0.75f;

    protected internal override void OnEnabled() => RenderWorld.Add(RenderWorld.Current.Lights, this);
    protected internal override void OnDisabled() => RenderWorld.Current.Lights.Remove(this);
}
