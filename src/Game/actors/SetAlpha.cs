using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;

namespace Moto.Game.Actors;

public enum FadeType { FadeIn = 0, FadeOut = 1 }
public enum SkinType { MeshRenderer = 0, SkinMeshRenderer = 1 }
public enum ExtraMeshes { NotUseable = 0, HaveExtraMeshes = 1 }

/// <summary>Extra meshes a fade also covers, with their materials.</summary>
public sealed class CustomMeshes
{
    public MeshRenderer? CustomMesh;
    public Material[] CustomMeshMaterials = [];
}

/// <summary>
/// Fades a group of meshes in or out over 5 s: one renderer on each direct child (of the chosen
/// kind), plus any extra meshes. The colour is applied every frame, also once the fade is over.
/// </summary>
public sealed class SetAlpha : Component
{
    public const float PerSecond = 0.2f;

    public FadeType fadeType;
    public SkinType skinType;
    public ExtraMeshes extraMeshes;
    public SkinnedMeshRenderer?[] SkinMeshColor = [];
    public MeshRenderer?[] MeshRendererColor = [];
    public CustomMeshes[] customMeshes = [];
    public Color Color_RunTime = Color.White;
    /// <summary>The current alpha; the scene gives the start value.</summary>
    public float Offset;

    protected override void OnStart()
    {
        if (skinType == SkinType.SkinMeshRenderer) SkinMeshColor = PerChild<SkinnedMeshRenderer>(r => true);
        else if (skinType == SkinType.MeshRenderer) MeshRendererColor = PerChild<MeshRenderer>(r => r is not SkinnedMeshRenderer);
        if (extraMeshes == ExtraMeshes.HaveExtraMeshes)
            foreach (var extra in customMeshes)
                extra.CustomMeshMaterials = extra.CustomMesh != null ? [.. extra.CustomMesh.Materials] : [];
    }

    // As many slots as the subtree has such renderers; slot k takes the one on direct child k.
    private T?[] PerChild<T>(Func<T, bool> kind) where T : MeshRenderer
    {
        int count = GetComponentsInChildren<T>().Count(kind);
        var slots = new T?[count];
        for (int k = 0; k < count && k < Transform.ChildCount; k++)
        {
            var r = Transform.GetChild(k).Object.GetComponent<T>();
            slots[k] = r != null && kind(r) ? r : null;
        }
        return slots;
    }

    protected override void OnFrame()
    {
        float step = PerSecond * GameTime.DeltaTime;
        switch (fadeType)
        {
            case FadeType.FadeOut:
                if (Offset > 0f) Offset -= step;
                break;
            case FadeType.FadeIn:
                if (Offset < 1f) Offset += step;
                break;
            default:
                return;
        }
        Color_RunTime = Color_RunTime.WithAlpha(Offset);
        if (skinType == SkinType.SkinMeshRenderer) Apply(SkinMeshColor);
        else if (skinType == SkinType.MeshRenderer) Apply(MeshRendererColor);
        if (extraMeshes != ExtraMeshes.HaveExtraMeshes) return;
        foreach (var extra in customMeshes)
        {
            if (extra.CustomMesh == null) continue;
            extra.CustomMeshMaterials = extra.CustomMesh.Materials;
            foreach (var m in extra.CustomMeshMaterials) m.Color = Color_RunTime;
        }
    }

    private void Apply<T>(T?[] renderers) where T : MeshRenderer
    {
        foreach (var r in renderers)
            if (r?.Material is { } m) m.Color = Color_RunTime;
    }
}
