/*
 * Loads the gameplay scene with a bike and helmet stored in the preferences and checks the
 * textures the player object ends up with. Ride stores the bike, loads the scene and returns the
 * player; Look reads the texture of one part, and AssertWears compares the parts with a livery.
 * Textures are compared by reference, so the catalogue must hand out the same object on repeated
 * calls.
 */
using Moto.Content.Bikes;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Preferences;
using Moto.Engine.Rendering;
using Moto.Game.Foundation;

namespace Moto.Content.Tests.Garage;

/// <summary>The gameplay scene dresses the player's bike and rider in the equipped bike's livery.</summary>
public sealed class PlayerLookTests : WorldTest
{
    /// <summary>
    /// Any other preference a test needs, such as the helmet, must be set before this call, as the
    /// scene is loaded here.
    /// </summary>
    private static SceneObject Ride(int equipped)
    {
        Prefs.SetInt(PrefKeys.Demo, 1);
        Prefs.SetInt(PrefKeys.EquipedItem, equipped);
        Engine.Core.Scenes.SetBuildList(BuildList.Scenes);
        Engine.Core.Scenes.LoadNow(Scenes.GamePlay.Name);
        Frames(2);
        return SceneObject.FindByPath("Player")!;
    }

    /// <summary>
    /// The path is relative to the player. A renamed or missing part fails with a null reference,
    /// not with a failed assertion.
    /// </summary>
    private static Texture? Look(SceneObject player, string path) =>
        player.Transform.Find(path)!.Object.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture;

    /// <summary>
    /// Both rims share one wheel texture, and the lower left fork stands for the trim.
    /// </summary>
    private static void AssertWears(SceneObject player, Livery l)
    {
        Assert.Same(Liveries.Body(l), Look(player, "MainBody/Bodywork"));
        Assert.Same(Liveries.Mudguard(l), Look(player, "MainBody/AxleFront/MudguardFront"));
        Assert.Same(Liveries.Wheel(l), Look(player, "MainBody/AxleFront/WheelFront/Rim"));
        Assert.Same(Liveries.Wheel(l), Look(player, "MainBody/AxleBack/WheelBack/Rim"));
        Assert.Same(Liveries.Trim(l), Look(player, "MainBody/AxleFront/ForkLowerL"));
        Assert.Same(Liveries.Suit(l), Look(player, "MainBody/Rider/Hips/Spine/Torso"));
        Assert.Same(Liveries.Helmet(l), Look(player, "MainBody/Rider/Hips/Spine/Head/Helmet"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    // The store's first helmet is the bike's own.
    public void The_player_rides_in_the_equipped_bikes_livery(int equipped)
    {
        AssertWears(Ride(equipped), BikeCatalog.Bikes[equipped].Livery);
        // A valid index must not set off the warning tested below.
        Assert.False(Log.Contains(PrefKeys.EquipedItem));
    }

    // A saved index with no look (an edited or older file) keeps the first bike's look and says so.
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void An_equipped_index_without_a_look_keeps_the_first_bike(int equipped)
    {
        // With five bikes, 5 is the first index past the end and -1 the last one before the start.
        AssertWears(Ride(equipped), BikeCatalog.Bikes[0].Livery);
        Assert.True(Log.Contains("\"EquipedItem\" = " + equipped, LogLevel.Warning));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void The_helmet_equipped_in_the_store_goes_over_the_bikes_own(int item)
    {
        // Stored under EquipeItem, a different key from the bike's EquipedItem.
        Prefs.SetInt(PrefKeys.EquipeItem, item);
        var player = Ride(equipped: 2);
        Assert.Same(RiderItems.All[item].Paint!(), Look(player, "MainBody/Rider/Hips/Spine/Head/Helmet"));
        // The suit and bodywork still follow bike 2: the store item replaces the helmet only.
        Assert.Same(Liveries.Suit(BikeCatalog.Bikes[2].Livery), Look(player, "MainBody/Rider/Hips/Spine/Torso"));
        Assert.Same(Liveries.Body(BikeCatalog.Bikes[2].Livery), Look(player, "MainBody/Bodywork"));
    }

    [Fact]
    public void Every_bike_has_its_own_look_and_the_prices_rise_from_a_free_first_bike()
    {
        var bikes = BikeCatalog.Bikes;
        Assert.Equal(5, bikes.Count);
        Assert.Equal(0, bikes[0].Price);
        // Pairs each bike with the next, four pairs for five bikes; an equal price or speed fails
        // too.
        Assert.All(bikes.Zip(bikes.Skip(1)), p => Assert.True(p.Second.Price > p.First.Price && p.Second.Speed > p.First.Speed));
        Assert.Equal(bikes.Count, bikes.Select(b => b.Livery.Number).Distinct().Count());
        Assert.Equal(bikes.Count, bikes.Select(b => b.Livery.Paint).Distinct().Count());
        // A stored index the garage has no bike for shows the first one.
        Assert.Same(bikes[0], BikeCatalog.At(-1));
        // Count itself is the first index past the end.
        Assert.Same(bikes[0], BikeCatalog.At(bikes.Count));
        Assert.Same(bikes[3], BikeCatalog.At(3));
    }
}
