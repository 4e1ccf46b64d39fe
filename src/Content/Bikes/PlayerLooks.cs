using Moto.Content.Models;
using Moto.Engine.Rendering;
using Moto.Game.Frontend;

namespace Moto.Content.Bikes;

/// <summary>
/// The look components of the player in play, filled from the garage and the rider store: whichever
/// bike was chosen, the player rides in its livery and the rider wears its suit and helmet, or the
/// helmet equipped in the store.
/// </summary>
public static class PlayerLooks
{
    public static void Attach(PlayerBike.Parts player)
    {
        var root = player.Model.Root;
        var bikes = BikeCatalog.Bikes;

        var stat = root.AddComponent<UpgradePlayerStat>();
        stat.SkinMaterial = player.RiderModel.Suit;
        stat.HelmatMaterial = player.RiderModel.Helmet;
        stat.BikeMaterial = player.Model.Trim;
        stat.bikeUpgradeData = bikes.Select(b => new BikeUpgradeData { Speed = b.Speed }).ToArray();
        stat.playerSkins = bikes.Select(b => new PlayerSkins
        {
            SkinTexture = Liveries.Suit(b.Livery),
            HelmatTexture = Liveries.Helmet(b.Livery),
            BikeTexture = Liveries.Trim(b.Livery),
        }).ToArray();

        var paint = root.AddComponent<BikeTexture>();
        paint.BikeWheelF = player.Model.RimFront;
        paint.BikeWheelR = player.Model.RimBack;
        paint.BikeBody = player.Model.Bodywork;
        paint.BikeMudgaurd = player.Model.MudguardFront;
        paint.BikeData = bikes.Select(b => new bikeMaterials
        {
            WheelMat = new Material("Rim " + b.Name) { MainTexture = Liveries.Wheel(b.Livery) },
            BodyMat = new Material("Bodywork " + b.Name) { MainTexture = Liveries.Body(b.Livery) },
            MudguardMat = new Material("Mudguard " + b.Name) { MainTexture = Liveries.Mudguard(b.Livery) },
        }).ToArray();

        var dress = root.AddComponent<ChangeBikerDress>();
        dress.bike = player.RiderModel.Suit;
        dress.helmet = player.RiderModel.Helmet;
        dress.allDress = bikes.Select(b => Liveries.Suit(b.Livery)).ToList();
        dress.allHelmet = bikes.Select(b => Liveries.Helmet(b.Livery)).ToList();

        // After the bike's looks: the store's helmet goes over the bike's.
        var item = root.AddComponent<RiderItemLook>();
        item.helmet = player.RiderModel.Helmet;
        item.itemHelmets = RiderItems.All.Select(i => i.Paint?.Invoke()).ToArray();
    }
}
