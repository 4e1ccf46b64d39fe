using Moto.Engine.Core;
using Moto.Engine.Rendering;

namespace Moto.Game.Frontend;

/// <summary>One vehicle's wheel, body and mudguard materials; only their main textures are used.</summary>
public sealed class bikeMaterials
{
    public Material? WheelMat;
    public Material? BodyMat;
    public Material? MudguardMat;
}

/// <summary>Paints the player's bike in the equipped vehicle's livery when the level starts.</summary>
public sealed class BikeTexture : Component
{
    public MeshRenderer? BikeWheelF;
    public MeshRenderer? BikeWheelR;
    public MeshRenderer? BikeBody;
    public MeshRenderer? BikeMudgaurd;
    public bikeMaterials[] BikeData = [];
    public int BikeIndex;

    protected override void OnStart()
    {
        if (EquippedLook.Index(this, BikeData.Length) is not { } i) return;
        BikeIndex = i;
        var m = BikeData[i];
        Paint(BikeWheelF, m.WheelMat, 1);
        Paint(BikeWheelR, m.WheelMat, 1);
        Paint(BikeBody, m.BodyMat, 3);
        Paint(BikeMudgaurd, m.MudguardMat, 3);
    }

    // The renderer's own copies, so other bikes sharing the materials keep their paint.
    private static void Paint(MeshRenderer? renderer, Material? from, int count)
    {
        if (renderer == null || from == null) return;
        var own = renderer.Materials;
        for (int k = 0; k < Math.Min(count, own.Length); k++) own[k].MainTexture = from.MainTexture;
    }
}
