using Moto.Engine.Core;
using Moto.Engine.Rendering;

namespace Moto.Game.Frontend;

/// <summary>The rider's suit, helmet and bike textures of one vehicle.</summary>
public sealed class PlayerSkins
{
    public Texture? SkinTexture;
    public Texture? HelmatTexture;
    public Texture? BikeTexture;
}

/// <summary>Scene data kept beside the skins; nothing reads it.</summary>
public sealed class BikeUpgradeData
{
    public float Speed;
}

/// <summary>Puts the equipped vehicle's suit, helmet and bike textures on the player when the level starts.</summary>
public sealed class UpgradePlayerStat : Component
{
    public Material? SkinMaterial;
    public Material? HelmatMaterial;
    public Material? BikeMaterial;
    public int UpgradeValue;
    public BikeUpgradeData[] bikeUpgradeData = [];
    public PlayerSkins[] playerSkins = [];

    protected override void OnStart()
    {
        if (EquippedLook.Index(this, playerSkins.Length) is not { } i) return;
        UpgradeValue = i;
        var skin = playerSkins[i];
        if (SkinMaterial != null) SkinMaterial.MainTexture = skin.SkinTexture;
        if (BikeMaterial != null) BikeMaterial.MainTexture = skin.BikeTexture;
        if (HelmatMaterial != null) HelmatMaterial.MainTexture = skin.HelmatTexture;
    }
}
