/*
 * Builds the main menu scene from code and wires it to one MainMenuController. Build adds the
 * controller before the buttons and panels, because their click handlers are its methods, and
 * afterwards fills its fields with the finished objects. Each panel comes from its own helper,
 * which lays out the card, places its buttons through Row and leaves the panel inactive. Showing
 * and hiding from then on belongs to the components that receive those panels: the controller,
 * Experience and WaitForConsent.
 */
using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.UI;
using Moto.Game.Audio;
using Moto.Game.Foundation;
using Moto.Game.Frontend;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

/// <summary>
/// The main menu over the turning bike: title, Play, Settings, Privacy, Rate us, the rider store where the
/// build has it, Exit; the privacy panel, the exit confirmation and the one-time experience panel.
/// </summary>
public static class MainMenuScreen
{
    public const string Name = SceneNames.MainMenu;
    private static readonly Vector2 ButtonSize = new(300f, 66f);
    private static readonly Vector2 PanelButton = new(230f, 70f);

    public static void Build()
    {
        Showroom.Build(new Vector3(-1.9f, 1.4f, -4.4f), new Vector3(-1.1f, 0.6f, 0f));
        var canvas = FrontWidgets.Screen("Canvas");
        var menuObject = new SceneObject("MainMenuController", canvas);
        var menu = menuObject.AddComponent<MainMenuController>();

        var title = Widgets.Label("Title", canvas, "MOTO STUNTS", 66f, new Vector2(0f, 0f), new Vector2(50f, 100f), new Vector2(700f, 90f), Color.White, bold: true);
        title.Outline = Widgets.Ink.WithAlpha(0.6f);
        var buttons = Widgets.Node("Buttons", canvas, new Vector2(0f, 0.5f), new Vector2(250f, 50f), new Vector2(ButtonSize.X, 460f));
        // Running distance from the top of the column to the next button's upper edge. Add
        // captures and advances it, so the order of the Add calls is the order on screen.
        float y = 0f;
        UiButton Add(string name, string label, Color color, Action click, float height = 0f)
        {
            // A height of zero stands for the shared size. Play is 86 high, so its centre lies at
            // 43 and y moves on to 98; Settings, 66 high, is then centred at 131 and leaves y at
            // 176.
            var size = height > 0f ? new Vector2(ButtonSize.X, height) : ButtonSize;
            var b = Widgets.Button(name, buttons, label, color, new Vector2(0.5f, 0f), new Vector2(0f, y + size.Y / 2f), size, click);
            y += size.Y + 12f;
            return b;
        }
        Add("Play", "PLAY", Widgets.Go, menu.PlayBtn, 86f).DefaultFocus = true;
        Add("Settings", "SETTINGS", Widgets.Sky, menu.MainToSettings);
        Add("Privacy", "PRIVACY", Widgets.Sky, menu.mainToPrivacyNext);
        Add("RateUs", "RATE US", Widgets.Accent, menu.RateUs);
        // The rider store, where the build has one.
        if (Engine.Core.Scenes.Find(SceneNames.Store) != null)
            Add("Store", "RIDER STORE", Widgets.Accent, () =>
            {
                // This handler is a lambda rather than a controller method, so it has to call
                // buttonClick itself before it changes scene.
                menu.buttonClick();
                Engine.Core.Scenes.Load(SceneNames.Store);
            });
        Add("Exit", "EXIT", Widgets.Warn, menu.OnExit);
        // The single buttons hang under the buttons node, so the title and that one node are
        // enough to stand for the whole menu.
        menu.MainMenu = [title.Object, buttons];

        menu.PrivacyPanel = PrivacyPanel(canvas, menu);
        menu.ExitPanel = ExitPanel(canvas, menu);
        var experience = ExperiencePanel(canvas);
        menu.experience = experience;
        menu.firstRunPanels = canvas.AddComponent<WaitForConsent>();
        // The data panel first, then the privacy panel under it.
        menu.firstRunPanels.Panels = [experience.panel, menu.PrivacyPanel];
    }

    /// <summary>
    /// Places equal buttons side by side, centred on the card. The y is measured from the card's
    /// bottom edge, and a negative value goes up.
    /// </summary>
    private static void Row(SceneObject card, float y, params (string Name, string Label, Color Color, Action Click)[] buttons)
    {
        // Two buttons take 2 * 230 + 18 = 478, which puts their centres at -124 and 124; three
        // take 726, with centres at -248, 0 and 248.
        float gap = 18f, width = buttons.Length * PanelButton.X + (buttons.Length - 1) * gap;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            float x = -width / 2f + PanelButton.X / 2f + i * (PanelButton.X + gap);
            var button = Widgets.Button(b.Name, card, b.Label, b.Color, new Vector2(0.5f, 1f), new Vector2(x, y), PanelButton, b.Click);
            // The last button of a row takes the default focus, so the order of the arguments
            // matters: in the exit panel it lands on NO, not on YES.
            if (i == buttons.Length - 1) button.DefaultFocus = true;
        }
    }

    private static SceneObject PrivacyPanel(SceneObject canvas, MainMenuController menu)
    {
        var (panel, card) = FrontWidgets.Panel(canvas, "Privacy", Titles.Privacy, new Vector2(700f, 420f));
        FrontWidgets.Text(card, "Before you ride: we keep your progress and settings on this computer only. " +
            "Please read and accept our privacy policy.", 28f, 78f, 600f, 130f);
        Row(card, -142f, ("Read", "READ POLICY", Widgets.Sky, menu.OpenPrivacyUrl));
        // This row sits 90 units below the one above; with buttons 70 high that leaves a gap of
        // 20.
        Row(card, -52f, ("Decline", "DECLINE", Widgets.Warn, menu.PolicyDecline), ("Accept", "ACCEPT", Widgets.Go, menu.PolicyAccept));
        Widgets.IconButton("Back", card, Icons.Close, Widgets.Ink, new Vector2(1f, 0f), new Vector2(-14f, 14f), 62f, menu.PrivacyToMainBack);
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject ExitPanel(SceneObject canvas, MainMenuController menu)
    {
        var (panel, card) = FrontWidgets.Panel(canvas, "Exit", Titles.Leaving, new Vector2(560f, 300f));
        FrontWidgets.Text(card, "Leave the game already?", 32f, 84f, 480f, 60f);
        Row(card, -52f, ("Yes", "YES", Widgets.Warn, menu.ExitYes), ("No", "NO", Widgets.Go, menu.ExitNo));
        panel.SetActive(false);
        return panel;
    }

    private static Experience ExperiencePanel(SceneObject canvas)
    {
        var holder = new SceneObject("ExperienceCanvas");
        holder.AddComponent<UiCanvas>().SortOrder = 5;
        var (panel, card) = FrontWidgets.Panel(holder, "Experience", Titles.YourData, new Vector2(800f, 400f));
        // The component goes on the holder, not on the panel, so switching the panel off does not
        // switch off the component that handles its buttons.
        var experience = holder.AddComponent<Experience>();
        experience.panel = panel;
        FrontWidgets.Text(card, "We want every ride to feel great. The game remembers how you play on this computer " +
            "to tune your experience; nothing leaves it.", 27f, 80f, 620f, 130f);
        Row(card, -52f, ("LearnHow", "LEARN HOW", Widgets.Sky, experience.LearnHow), ("NotAgree", "NOT NOW", Widgets.Warn, experience.Not_Agree),
            ("Agree", "I AGREE", Widgets.Go, experience.I_Agree));
        panel.SetActive(false);
        return experience;
    }
}
