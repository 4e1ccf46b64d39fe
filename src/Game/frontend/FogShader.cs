using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;

namespace Moto.Game.Frontend;

/// <summary>A full-screen fog pass on its camera: the camera keeps its depth, and every image it renders is drawn through the fog material.</summary>
public sealed class FogShader : Component
{
    public const string FogColorProperty = "_FogColor";

    public Material? _mat;
    public Color _fogColor;

    protected override void OnStart()
    {
        if (GetComponent<Camera>() is not { } camera) return;
        camera.RequestDepthTexture = true;
        camera.PostPass = _mat;
    }

    protected override void OnFrame() => _mat?.SetColor(FogColorProperty, _fogColor);
}
