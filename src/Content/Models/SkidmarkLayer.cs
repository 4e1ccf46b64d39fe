using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;
using Moto.Game.Bike;

namespace Moto.Content.Models;

/// <summary>The scene's one tyre-mark mesh, which every wheel's marks go into.</summary>
public static class SkidmarkLayer
{
    public static SceneObject Build()
    {
        var skid = new SceneObject("Skidmarks");
        var renderer = skid.AddComponent<MeshRenderer>();
        // Near-black rubber: a mark as dark as this still reads on a dark asphalt road.
        renderer.SharedMaterial = new Material("SkidMark") { Color = new Color(0.02f, 0.02f, 0.02f), Transparent = true, UseVertexColor = true, Smoothness = 0f };
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        skid.AddComponent<Skidmarks>();
        return skid;
    }
}
