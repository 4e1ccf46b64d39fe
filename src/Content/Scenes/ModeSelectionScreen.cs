/*
 * Builds the mode selection scene from the Modes table, one card for each entry, and connects it
 * to a ModeSelection component. The component is created first, since the cards and the Play and
 * Back buttons call into it, and it is given the card array and the Play object once they exist. A
 * card click passes on the card's index, so the table order, the array order and the mode number
 * must agree.
 */
using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.Rendering;
using Moto.Engine.UI;
using Moto.Game.Foundation;
using Moto.Game.Frontend;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

/// <summary>Two big mode cards (the highlight ring lights on the chosen one), Play once a mode is picked, and Back.</summary>
public static class ModeSelectionScreen
{
    public const string Name = SceneNames.ModeSelection;

    /// <summary>
    /// The position in this table is the number handed to SelectMode; reordering the entries
    /// changes which mode each card picks.
    /// </summary>
    private static readonly (string Title, string Line, Color Color, Texture Picture)[] Modes =
    [
        ("WATER TRAILS", "Twenty rides over lakes and bays. Land your jumps or take a swim.", Pixels.Rgb(0x3a86ff), Textures.Water),
        ("LAVA RUNS", "Twenty rides through the fire country. One slip and you are toast.", Pixels.Rgb(0xe8590c), Textures.Lava),
    ];

    public static void Build()
    {
        var canvas = FrontWidgets.Screen("Canvas");
        Widgets.Image(Widgets.Cover("Background", canvas), null, FrontWidgets.Night);
        var screen = new SceneObject("ModeSelection", canvas);
        var modes = screen.AddComponent<ModeSelection>();
        var ribbon = Widgets.Node("Title", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(460f, 115f));
        var image = Widgets.Image(ribbon, Titles.GameMode, Color.White);
        image.Sliced = false;
        image.PreserveAspect = true;

        var buttons = new SceneObject[Modes.Length];
        for (int m = 0; m < Modes.Length; m++)
        {
            var (title, line, color, picture) = Modes[m];
            // A for loop has one variable shared by all its closures. Without this copy both cards
            // would pass 2, the value of m after the loop.
            int mode = m;
            // The factor (m - 0.5) centres exactly two cards, at -210 and 210; being 380 wide they
            // leave 40 between them. A third entry would need another formula.
            var card = Widgets.Node("Mode " + m, canvas, new Vector2(0.5f, 0.5f), new Vector2((m - 0.5f) * 420f, 10f), new Vector2(380f, 330f));
            // The first child is the highlight: a bright ring round the chosen card.
            var ring = Widgets.Image(Widgets.Cover("Selected", card, -14f), Sprite.Sliced(Panels.FocusRing, Panels.SliceBorder), Widgets.Go);
            // The ring and the picture cover parts of the card, so neither may take the pointer
            // from the card's own button.
            ring.RaycastTarget = false;
            ring.Object.SetActive(false);
            Widgets.Image(card, Widgets.Panel, Widgets.Paper);
            var button = card.AddComponent<UiButton>();
            button.Click += () => modes.SelectMode(mode);
            button.DefaultFocus = m == 0;
            var photo = Widgets.Image(Widgets.Node("Picture", card, new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(320f, 150f)), new Sprite(picture), Color.White);
            photo.RaycastTarget = false;
            Widgets.Label("Name", card, title, 40f, new Vector2(0.5f, 0f), new Vector2(0f, 188f), new Vector2(340f, 50f), color, bold: true);
            Widgets.Label("Line", card, line, 21f, new Vector2(0.5f, 0f), new Vector2(0f, 246f), new Vector2(330f, 64f), Widgets.Ink);
            buttons[m] = card;
        }
        modes.ModeBtns = buttons;

        var play = Widgets.Button("Play", canvas, "PLAY", Widgets.Go, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(280f, 86f), modes.OnPlayBtn);
        // No mode is chosen at the start, so Play is locked and its pulse is present but disabled.
        play.Interactable = false;
        play.Object.AddComponent<ButtonPulse>().Enabled = false;
        modes.PlayBtn = play.Object;
        Widgets.IconButton("Back", canvas, Icons.ArrowLeft, Widgets.Sky, new Vector2(0f, 0f), new Vector2(70f, 70f), 84f, modes.OnBackBtn);
    }
}
