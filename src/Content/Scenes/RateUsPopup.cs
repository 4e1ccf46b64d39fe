/*
 * Builds a canvas above lower sort orders, adds the RateUs component that answers its two buttons,
 * and leaves the card hidden, handing it to that component as the object to show later.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.UI;
using Moto.Game.Frontend;

namespace Moto.Content.Scenes;

/// <summary>The rate-us popup of the level run, over its dialogs; it registers itself as the scene is built.</summary>
internal static class RateUsPopup
{
    public static void Build()
    {
        var canvas = new SceneObject("RateUsCanvas");
        canvas.AddComponent<UiCanvas>().SortOrder = 6;
        // Added before the card, because both buttons below take their click handlers from this
        // instance.
        var rate = canvas.AddComponent<RateUs>();
        var (popup, card) = FrontWidgets.Panel(canvas, "RateUs", Titles.RateUs, new Vector2(600f, 320f));
        FrontWidgets.Text(card, "Enjoying the ride? A few stars in the store help us build more levels.", 28f, 88f, 520f, 90f);
        var size = new Vector2(200f, 70f);
        Widgets.Button("NotNow", card, "NOT NOW", Widgets.Sky, new Vector2(0.5f, 1f), new Vector2(-110f, -52f), size, rate.NotNow);
        Widgets.Button("Rate", card, "RATE", Widgets.Go, new Vector2(0.5f, 1f), new Vector2(110f, -52f), size, rate.GoToStoreLink).DefaultFocus = true;
        popup.SetActive(false);
        rate.RateUsPopup = popup;
    }
}
