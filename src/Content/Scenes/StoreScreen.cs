/*
 * Assembles the store scene and wires it to a playerStoreManager, which receives the models,
 * texts, bars, buttons and dialogs through its fields. Build makes the turntable and helmets
 * first, then the card panel through Cards, then the buttons and the dialogs. The item's position
 * in RiderItems.All ties everything together: helmets, property values, cards and prices sit in
 * parallel arrays under that same index. Presses travel the other way, from a button's handler
 * into the manager's BtnController, YNButton or OKButton.
 */
using System.Globalization;
using System.Numerics;
using Moto.Content.Bikes;
using Moto.Content.Kit;
using Moto.Content.Models;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Engine.Rendering;
using Moto.Engine.UI;
using Moto.Game.Foundation;
using Moto.Game.Frontend;
using static Moto.Content.Models.ModelParts;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

/// <summary>
/// The rider store: the store's helmets one at a time on the turning stand, each with its card,
/// three property bars and price; buy, equip, back to the menu or on to level selection.
/// </summary>
public static class StoreScreen
{
    public const string Name = SceneNames.Store;

    public static void Build()
    {
        var turntable = Shop.Studio(new Vector3(-0.75f, 1.15f, -2.9f), new Vector3(-0.5f, 0.72f, 0f), 0.55f);
        var items = RiderItems.All;
        var manager = new SceneObject("Store");
        var store = manager.AddComponent<playerStoreManager>();
        // ToArray makes the helmets now, in item order, so that entry i here belongs with entry i
        // of the value arrays and of the cards.
        store.ModelSwipe = items.Select((item, i) => HelmetOnPedestal(turntable, i, item)).ToArray();
        // First, second and third mean protection, comfort and style; the labels on the bars made
        // in Cards rely on this same order.
        store.FirstValues = items.Select(i => i.Protection).ToArray();
        store.SecondValues = items.Select(i => i.Comfort).ToArray();
        store.ThirdValues = items.Select(i => i.Style).ToArray();
        var click = new SceneObject("ClickSound", manager).AddComponent<AudioSource>();
        click.Clip = Sounds.ButtonBrowse;
        click.Volume = 0.8f;
        store.BtnClickSound = click;

        var canvas = FrontWidgets.Screen("Canvas");
        // Below the banner strip the front screens show along the top edge.
        Widgets.Label("Title", canvas, "RIDER STORE", 42f, Shop.Top, new Vector2(0f, 72f), new Vector2(560f, 56f), Color.White, bold: true);
        store.totalCashText = Shop.CoinBalance(canvas);
        Cards(canvas, store, items);

        var hud = Widgets.Cover("Hud", canvas);
        // Turns a button's name into a handler that passes it to the manager on a press. The
        // strings are a contract with BtnController, so the spelling counts, "Equipe" included.
        Action Press(string button) => () => store.BtnController(button);
        Widgets.IconButton("Back", hud, Icons.ArrowLeft, Widgets.Sky, Shop.TopLeft, new Vector2(24f, 20f), 80f, Press("Back"));
        store.prev_button = Widgets.IconButton("Previous", hud, Icons.ArrowLeft, Widgets.Ink.WithAlpha(0.9f), new Vector2(0.42f, 0.52f), Vector2.Zero, 84f,
            Press("Previous")).Object;
        store.next_button = Widgets.IconButton("Next", hud, Icons.ArrowRight, Widgets.Ink.WithAlpha(0.9f), new Vector2(0.95f, 0.52f), Vector2.Zero, 84f,
            Press("Next")).Object;
        // Midway between the two arrows: (0.42 + 0.95) / 2 = 0.685. Buy, Equip and the equipped
        // marker share this anchor and the same offset, so they cover one another whenever more
        // than one is active.
        var at = new Vector2(0.685f, 1f);
        store.buy_button = Widgets.Button("Buy", hud, "BUY", Widgets.Accent, at, new Vector2(0f, -52f), new Vector2(240f, 80f), Press("Buy")).Object;
        store.select_button = Widgets.Button("Equipe", hud, "EQUIP", Widgets.Sky, at, new Vector2(0f, -52f), new Vector2(240f, 80f), Press("Equipe")).Object;
        store.selected_button = EquippedMarker(hud, at);
        Widgets.Button("Proceed", hud, "RIDE", Widgets.Go, new Vector2(1f, 1f), new Vector2(-24f - 90f, -52f), new Vector2(180f, 74f), Press("Proceed"))
            .DefaultFocus = true;
        // The store keeps its video offer hidden.
        store.VideoButton = Widgets.Button("Video", hud, "FREE COINS", Widgets.Go, Shop.TopRight, new Vector2(-24f, 104f), new Vector2(210f, 62f), () => { }).Object;

        var dialogs = FrontWidgets.Screen("Dialogs", 5);
        // The answer reaches the manager as the text "No" or "Yes", so both buttons can share one
        // method; OKButton takes no argument and is passed directly.
        store.ConfirmBuy = Shop.Dialog(dialogs, "ConfirmBuy", Titles.Ribbon("BUY IT?", 0x3a86ff), "Spend your coins on this helmet?",
            ("No", "NO", Widgets.Warn, () => store.YNButton("No")), ("Yes", "YES", Widgets.Go, () => store.YNButton("Yes")));
        store.NECMessage = Shop.Dialog(dialogs, "NotEnoughCoins", Titles.Ribbon("NO COINS", 0xd62828),
            "Not enough coins yet. Ride levels to earn more.", ("Ok", "OK", Widgets.Go, store.OKButton));
    }

    /// <summary>The card on the left: the shown item's name, words and price, above its three property bars.</summary>
    private static void Cards(SceneObject canvas, playerStoreManager store, IReadOnlyList<RiderItem> items)
    {
        var panel = Widgets.Node("Card", canvas, new Vector2(0f, 0.5f), new Vector2(36f, 16f), new Vector2(360f, 420f));
        Widgets.Image(panel, Widgets.Panel, Widgets.Paper);
        // Sized before the loop, which fills slot i of all three arrays from item i.
        store.itemSwipe = new SceneObject[items.Count];
        store.ItemPrices = new UiText[items.Count];
        store.ItemPricesImages = new SceneObject[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            // Every card covers the whole panel, so the cards lie on top of one another and are
            // told apart by their index in itemSwipe.
            var card = Widgets.Cover("Item " + i, panel);
            Widgets.Label("Name", card, items[i].Name, 40f, Shop.TopLeft, new Vector2(28f, 24f), new Vector2(220f, 50f), Widgets.Ink, bold: true,
                align: TextAlign.Left);
            Widgets.Label("Blurb", card, items[i].Blurb, 21f, Shop.TopLeft, new Vector2(28f, 78f), new Vector2(324f, 56f), Widgets.Ink.WithAlpha(0.75f),
                align: TextAlign.TopLeft);
            var price = Widgets.Node("Price", card, Shop.TopRight, new Vector2(-28f, 26f), new Vector2(116f, 48f));
            var coin = Widgets.Node("Coin", price, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(36f));
            Widgets.Image(coin, Widgets.Icon(Icons.Coin), Color.White);
            // The invariant culture keeps the number's format the same whatever the device's
            // language.
            store.ItemPrices[i] = Widgets.Label("Amount", price, items[i].Price.ToString(CultureInfo.InvariantCulture), 30f, new Vector2(1f, 0.5f),
                new Vector2(0f, -2f), new Vector2(76f, 40f), Widgets.Ink, bold: true, align: TextAlign.Right);
            store.ItemPricesImages[i] = coin;
            // The first item is always owned: no price on it.
            store.ItemPrices[i].Enabled = i != 0;
            // The coin is switched off as an object, the amount only as a component, following
            // what the two arrays hold: scene objects in ItemPricesImages, texts in ItemPrices.
            coin.SetActive(i != 0);
            store.itemSwipe[i] = card;
        }
        // The bars hang on the panel, not on a card, so one set serves all the items and only its
        // values have to change with the shown item. They sit 80 apart, at 170, 250 and 330,
        // inside the panel's height of 420.
        store.FirstProperty = Shop.PropertyBar(panel, "PROTECTION", 170f, Widgets.Sky);
        store.SecondProperty = Shop.PropertyBar(panel, "COMFORT", 250f, Widgets.Go);
        store.ThirdProperty = Shop.PropertyBar(panel, "STYLE", 330f, Widgets.Accent);
    }

    /// <summary>
    /// Takes the place of the Buy and Equip buttons, with their anchor, offset and width. It is
    /// built from plain images and a label without a handler, so it only shows a state.
    /// </summary>
    private static SceneObject EquippedMarker(SceneObject hud, Vector2 at)
    {
        var marker = Widgets.Node("Equipped", hud, at, new Vector2(0f, -52f), new Vector2(240f, 72f));
        Widgets.Image(marker, Widgets.Panel, Widgets.Go, 0.4f);
        Widgets.Image(Widgets.Node("Star", marker, new Vector2(0f, 0.5f), new Vector2(18f, -2f), new Vector2(36f)), Widgets.Icon(Icons.Star), Widgets.Accent);
        Widgets.Label("Label", marker, "EQUIPPED", 28f, new Vector2(0.5f), new Vector2(18f, -3f), new Vector2(170f, 40f), Color.White, bold: true);
        return marker;
    }

    /// <summary>The item's helmet, big, on a column; the first item wears the equipped bike's colours.</summary>
    private static SceneObject HelmetOnPedestal(SceneObject turntable, int index, RiderItem item)
    {
        // Column and head both hang under this holder, so switching it on or off shows or hides
        // the whole display of one item.
        var holder = new SceneObject("Item " + index, turntable);
        var column = new Material("Column") { MainTexture = Textures.Metal, Color = Pixels.Rgb(0x5a6275), Smoothness = 0.6f };
        Shape("Column", holder.Transform, Meshes.Cylinder(0.12f, 0.5f, 24), column, new Vector3(0f, 0.25f, 0f));
        var head = Empty("Head", holder.Transform, new Vector3(0f, 0.42f, 0f));
        // Scaling the head and not the holder enlarges the helmet 2.2 times and leaves the column
        // at its own size.
        head.Transform.LocalScale = new Vector3(2.2f);
        // An item without a Paint, or whose Paint returns null, falls back to a helmet in the
        // livery of the bike stored under EquipedItem. The preference is read once, while the
        // scene is built, so a later change does not repaint a helmet already made.
        var paint = item.Paint?.Invoke() ?? Liveries.Helmet(BikeCatalog.At(Prefs.GetInt(PrefKeys.EquipedItem)).Livery);
        RiderModel.Helmet(head.Transform, new Material("Helmet " + item.Name) { MainTexture = paint, Smoothness = 0.85f }, RiderModel.Visor());
        // Only the first helmet starts visible; the others are fully built but inactive, ready to
        // be switched on through ModelSwipe.
        holder.SetActive(index == 0);
        return holder;
    }
}
