/*
 * Builds the bike selection scene in code: Build puts the catalogue's bikes on one turntable, then
 * lays out a canvas and a dialog layer and hands the pieces to a single VehicleSelection component
 * whose methods the buttons call. Models, ratings and prices are filled in catalogue order, so one
 * index means the same bike in each. Two small components work after the build: OnTheBike pins a
 * rider to its bike through inverse kinematics, and ShownBikeName watches the screen's arrayIndex
 * and rewrites the name card when it changes.
 */
using System.Globalization;
using System.Numerics;
using Moto.Content.Bikes;
using Moto.Content.Kit;
using Moto.Content.Models;
using Moto.Engine.Animation;
using Moto.Engine.Core;
using Moto.Engine.UI;
using Moto.Game.Foundation;
using Moto.Game.Frontend;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

/// <summary>
/// The garage: the garage's bikes one at a time on a turning stand, each with its rider in the
/// bike's kit, their ratings, price, buy and select, and a free-coins video offer.
/// </summary>
public static class VehicleScreen
{
    public const string Name = SceneNames.VehicleSelection;
    /// <summary>
    /// Goes to the screen component and into the dialog texts below, so the promised figure follows
    /// the one handed over.
    /// </summary>
    public const int RewardedCoins = 100;

    public static void Build()
    {
        var turntable = Shop.Studio(new Vector3(-1.5f, 1.75f, -5.6f), new Vector3(-0.9f, 0.78f, 0f), 1.1f);
        var bikes = BikeCatalog.Bikes;
        var models = new SceneObject[bikes.Count];
        for (int i = 0; i < bikes.Count; i++)
        {
            var bike = MotorbikeModel.Build("Bike " + i, bikes[i].Livery, turntable.Transform);
            // The rider hangs under the bike's main body, so hiding the bike hides its rider too.
            // The seat's local position is reused as a place under that body, raised by 0.1 and
            // shifted 0.06 back along Z.
            var rider = RiderModel.Build("Rider", bike.MainBody.Transform, bike.Seat.LocalPosition + new Vector3(0f, 0.1f, -0.06f), bikes[i].Livery);
            var pose = rider.Root.AddComponent<OnTheBike>();
            pose.Rider = rider.Animator;
            // Same order as OnTheBike.Goals: left hand, right hand, left foot, right foot.
            // Swapping two entries crosses the rider's limbs.
            pose.Points = [bike.LeftGrip, bike.RightGrip, bike.LeftPeg, bike.RightPeg];
            models[i] = bike.Root;
            // One bike stands on the table at a time; the rest are built now but stay inactive.
            bike.Root.SetActive(i == 0);
        }

        var manager = new SceneObject("VehicleSelection");
        // Created before the widgets, because the buttons take its methods as handlers and its
        // fields are filled as the widgets are made.
        var screen = manager.AddComponent<VehicleSelection>();
        screen.UseLoading = SetLoading.no;
        screen.RewardedCoins = RewardedCoins;
        screen.Items = bikes.Count;
        screen.Bikes = models;
        screen.ModelSpecs = bikes.Select(b => new SelectedModelCharacteristics { Speed = b.Speed, Brakes = b.Brakes, RoadGrip = b.RoadGrip, Price = b.Price }).ToArray();

        var canvas = FrontWidgets.Screen("Canvas");
        // Below the banner strip the front screens show along the top edge.
        Widgets.Label("Title", canvas, "GARAGE", 42f, Shop.Top, new Vector2(0f, 72f), new Vector2(500f, 56f), Color.White, bold: true);
        screen.totalCashText = Shop.CoinBalance(canvas);
        SpecCard(canvas, screen);

        // The buttons share this node, while title, balance, spec card and price sit on the canvas
        // itself. Switching hud off therefore removes the controls and leaves the information
        // showing.
        var hud = Widgets.Cover("Hud", canvas);
        screen.hud = hud;
        Widgets.IconButton("Back", hud, Icons.ArrowLeft, Widgets.Sky, Shop.TopLeft, new Vector2(24f, 20f), 80f, screen.Back_Scene);
        // The arrows stand at 0.42 and 0.95 of the width. Their midpoint, (0.42 + 0.95) / 2 =
        // 0.685, is the anchor of price, buy, select and play below, so moving one arrow puts
        // those off centre.
        screen.previousButton = Widgets.IconButton("Previous", hud, Icons.ArrowLeft, Widgets.Ink.WithAlpha(0.9f), new Vector2(0.42f, 0.52f), Vector2.Zero, 84f,
            screen.Previous).Object;
        screen.nextButton = Widgets.IconButton("Next", hud, Icons.ArrowRight, Widgets.Ink.WithAlpha(0.9f), new Vector2(0.95f, 0.52f), Vector2.Zero, 84f,
            screen.Next).Object;
        var freeCoins = Widgets.Button("FreeCoins", hud, "FREE COINS", Widgets.Go, Shop.TopRight, new Vector2(-24f, 104f), new Vector2(210f, 62f),
            screen.WatchVideo);
        // The icon lies over the button, so it is taken out of hit testing and a press on it still
        // reaches the button.
        Widgets.Image(Widgets.Node("Video", freeCoins.Object, new Vector2(0f, 0.5f), new Vector2(12f, -3f), new Vector2(34f)), Widgets.Icon(Icons.Video),
            Color.White).RaycastTarget = false;
        // The button's own caption is looked up, made smaller and moved right to leave room for
        // the icon. First throws if the button has no text.
        var freeLabel = freeCoins.Object.GetComponentsInChildren<UiText>(true).First();
        freeLabel.FontSize = 22f;
        freeLabel.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f), new Vector2(18f, -3f), new Vector2(160f, 40f));

        var price = Widgets.Node("Price", canvas, new Vector2(0.685f, 1f), new Vector2(0f, -146f), new Vector2(220f, 62f));
        Widgets.Image(price, Widgets.Panel, Widgets.Ink.WithAlpha(0.85f), 0.4f);
        Widgets.Image(Widgets.Node("Icon", price, new Vector2(0f, 0.5f), new Vector2(16f, -2f), new Vector2(40f)), Widgets.Icon(Icons.Coin), Color.White);
        screen.PriceText = Widgets.Label("Amount", price, "", 32f, new Vector2(1f, 0.5f), new Vector2(-20f, -2f), new Vector2(140f, 40f), Color.White,
            bold: true, align: TextAlign.Right);
        screen.PriceContainer = price;
        // Buy, select and play share anchor, offset and size, so changing which one shows does not
        // shift the layout. A move of one has to be repeated in the other two.
        var buy = Widgets.Button("Buy", hud, "BUY", Widgets.Accent, new Vector2(0.685f, 1f), new Vector2(0f, -52f), new Vector2(240f, 80f), screen.Buy);
        // Buy or select shows, never both: either is where the keys start, not the back arrow.
        buy.DefaultFocus = true;
        screen.buyButton = buy.Object;
        var select = Widgets.Button("Select", hud, "SELECT", Widgets.Go, new Vector2(0.685f, 1f), new Vector2(0f, -52f), new Vector2(240f, 80f), screen.Select);
        select.DefaultFocus = true;
        screen.selectButton = select.Object;
        // The screen keeps a play button hidden; the select button moves on.
        var play = Widgets.Button("Play", hud, "PLAY", Widgets.Go, new Vector2(0.685f, 1f), new Vector2(0f, -52f), new Vector2(240f, 80f), screen.Next_Scene);
        screen.Play = play;

        // The dialogs are siblings on a screen of their own. CheckInternet has to lie over
        // PermissionForAd, so keep it the later of the two.
        var dialogs = FrontWidgets.Screen("Dialogs", 5);
        screen.ConfirmBuy = Shop.Dialog(dialogs, "ConfirmBuy", Titles.Ribbon("BUY BIKE?", 0x3a86ff), "Spend your coins on this bike?",
            ("No", "NO", Widgets.Warn, screen.No), ("Yes", "YES", Widgets.Go, screen.Yes));
        screen.NECMessage = Shop.Dialog(dialogs, "NotEnoughCoins", Titles.Ribbon("NO COINS", 0xd62828),
            "Not enough coins yet. Ride levels or watch a video to earn more.", ("Ok", "OK", Widgets.Go, screen.OKButton));
        screen.PermissionForAd = Shop.Dialog(dialogs, "PermissionForAd", Titles.Ribbon("FREE COINS", 0x2fa84f),
            $"Watch a short video for {RewardedCoins} free coins?", ("No", "NO", Widgets.Warn, screen.WatchVideo_No), ("Yes", "YES", Widgets.Go, screen.WatchVideo_yes));
        screen.youAreRewarded = Shop.Dialog(dialogs, "Rewarded", Titles.Ribbon("REWARD!", 0xe0a100), $"{RewardedCoins} coins are yours. Enjoy the ride!",
            ("Ok", "OK", Widgets.Go, screen.Ok_RewardGiven));
        // Over the permission panel: with no video ready both are up.
        screen.CheckInternet = Shop.Dialog(dialogs, "CheckInternet", Titles.Ribbon("NO VIDEO", 0xe8590c),
            "No video right now. Check your internet connection and try again.", ("Ok", "OK", Widgets.Go, screen.Ok_CheckInternet));
    }

    /// <summary>The card on the left: the shown bike's name and number over its three rating bars.</summary>
    private static void SpecCard(SceneObject canvas, VehicleSelection screen)
    {
        var card = Widgets.Node("Specs", canvas, new Vector2(0f, 0.5f), new Vector2(36f, 16f), new Vector2(360f, 360f));
        Widgets.Image(card, Widgets.Panel, Widgets.Paper);
        // Name and number start empty; ShownBikeName fills them on its first frame.
        var name = Widgets.Label("Name", card, "", 40f, Shop.TopLeft, new Vector2(28f, 26f), new Vector2(230f, 50f), Widgets.Ink, bold: true, align: TextAlign.Left);
        var badge = Widgets.Node("Number", card, Shop.TopRight, new Vector2(-24f, 24f), new Vector2(74f, 54f));
        Widgets.Image(badge, Widgets.Panel, Widgets.Accent, 0.3f);
        var number = Widgets.Label("Digits", badge, "", 30f, new Vector2(0.5f), new Vector2(0f, -2f), new Vector2(70f, 40f), Widgets.Ink, bold: true);
        // The screen receives the bars by position alone, so the order speed, brakes, road grip is
        // what ties a bar to its rating. The bars are spaced 80 apart.
        screen.specsSlider =
        [
            Shop.RatingBar(card, "SPEED", 104f, Widgets.Warn),
            Shop.RatingBar(card, "BRAKES", 184f, Widgets.Sky),
            Shop.RatingBar(card, "ROAD GRIP", 264f, Widgets.Go),
        ];
        var label = card.AddComponent<ShownBikeName>();
        label.Screen = screen;
        label.Title = name;
        label.Number = number;
    }

    /// <summary>Keeps the rider's hands on the grips and feet on the pegs, as in the ride.</summary>
    private sealed class OnTheBike : Component
    {
        /// <summary>
        /// Paired by index with Points, so both lists have to keep one order.
        /// </summary>
        private static readonly AvatarGoal[] Goals = [AvatarGoal.LeftHand, AvatarGoal.RightHand, AvatarGoal.LeftFoot, AvatarGoal.RightFoot];
        public Animator Rider = null!;
        /// <summary>
        /// Needs an entry for each goal before the first inverse kinematics pass: the loop runs
        /// over Goals, and a shorter array throws.
        /// </summary>
        public Transform[] Points = [];

        protected override void OnInverseKinematics(int layer)
        {
            for (int i = 0; i < Goals.Length; i++)
            {
                // Full weight lets the target override the animated pose completely. Targets are
                // read again on each pass because the grips and pegs move through the world as the
                // stand turns.
                Rider.SetIKPositionWeight(Goals[i], 1f);
                Rider.SetIKRotationWeight(Goals[i], 1f);
                Rider.SetIKPosition(Goals[i], Points[i].Position);
                Rider.SetIKRotation(Goals[i], Points[i].Rotation);
            }
        }
    }

    /// <summary>Names the bike on the stand.</summary>
    private sealed class ShownBikeName : Component
    {
        public VehicleSelection Screen = null!;
        public UiText Title = null!, Number = null!;
        /// <summary>
        /// No bike has index -1, so the first frame counts as a change and fills the card.
        /// </summary>
        private int _shown = -1;

        protected override void OnFrame()
        {
            // Comparing the index first means the texts are formatted and set only when the player
            // moves to another bike.
            if (_shown == Screen.arrayIndex) return;
            _shown = Screen.arrayIndex;
            // The index goes straight into the catalogue, so arrayIndex must stay between 0 and
            // the bike count less one.
            var bike = BikeCatalog.Bikes[_shown];
            Title.Text = bike.Name;
            Number.Text = "#" + bike.Livery.Number.ToString(CultureInfo.InvariantCulture);
        }
    }
}
