/*
 * Lays out the level choice and wires it to one levelManager, whose methods the buttons call and
 * whose fields receive the grids, the scrollbar and the loading screen. Build makes the manager
 * first, then passes it to the helpers that need it. The choice itself travels through the stored
 * preferences: the small components at the end read them each frame to show the rings on the
 * chosen level and environment. The loading bar starts filling when its screen is enabled.
 */
using System.Globalization;
using System.Numerics;
using Moto.Content.Kit;
using Moto.Content.Levels;
using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Engine.UI;
using Moto.Game.Foundation;
using Moto.Game.Frontend;
using Moto.Game.Records;
using Moto.Game.Run;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

/// <summary>
/// The level screen: a scrolling grid of the chosen mode's twenty levels (a lock on each closed one, a
/// ring on the chosen one, a free line under the number for the level's record), the three environments,
/// Ride and Back, and the loading screen into the level run.
/// </summary>
public static class LevelSelectionScreen
{
    public const string Name = SceneNames.LevelSelection;
    private const int Columns = 5;
    /// <summary>
    /// The pitch of the grid, not the button's size: a button is 24 less, 112, so the fifth column
    /// ends at 24 + 4 * 136 + 112 = 680, inside the 700 wide view.
    /// </summary>
    private const float Cell = 136f;
    private static readonly Vector2 ViewSize = new(700f, 430f);

    private static readonly (string Label, Color Color)[] Environments =
    [
        ("DIRT", Pixels.Rgb(0xb07a45)),
        ("SNOW", Pixels.Rgb(0x8fb8de)),
        ("RAIN", Pixels.Rgb(0x4a6fa5)),
    ];

    public static void Build()
    {
        var canvas = FrontWidgets.Screen("Canvas");
        Widgets.Image(Widgets.Cover("Background", canvas), null, FrontWidgets.Night);
        // Made before the controls, since their click handlers are bound to its methods.
        var levels = new SceneObject("LevelManager", canvas).AddComponent<levelManager>();
        levels.gamePlayScenes = GamePlayScenes.Multiple;
        var ribbon = Widgets.Image(Widgets.Node("Title", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 64f), new Vector2(400f, 100f)), Titles.Levels, Color.White);
        // The title grows into view; the buttons stay put, so the keys reach them from the first frame.
        ribbon.Object.AddComponent<Game.Actors.ScaleOnEnable>();
        ribbon.Sliced = false;
        ribbon.PreserveAspect = true;
        Widgets.IconButton("Back", canvas, Icons.ArrowLeft, Widgets.Sky, Vector2.Zero, new Vector2(70f, 70f), 84f, levels.BackSceneBtn);

        LevelGrid(canvas, levels);
        StarsTotal(canvas);
        EnvironmentChoice(canvas, levels);
        var ride = Widgets.Button("Ride", canvas, "RIDE!", Widgets.Go, new Vector2(1f, 1f), new Vector2(-80f, -70f), new Vector2(280f, 90f), levels.NextSceneBtn);
        ride.Object.AddComponent<ButtonPulse>();
        Loading(levels);
    }

    /// <summary>
    /// Builds a grid for every mode inside one scrolling area, then a scrollbar that stands beside
    /// the viewport.
    /// </summary>
    private static void LevelGrid(SceneObject canvas, levelManager levels)
    {
        var viewport = Widgets.Node("Levels", canvas, new Vector2(0f, 0.5f), new Vector2(70f, 40f), ViewSize);
        Widgets.Image(viewport, Widgets.Panel, Widgets.Ink.WithAlpha(0.55f), 0.5f);
        var scroll = viewport.AddComponent<UiScrollView>();
        scroll.Horizontal = false;
        var content = new SceneObject("Content", viewport).AddComponent<UiRect>();
        // Rounds up, so a part-filled last row still gets its height: 20 levels give 24 / 5 = 4
        // rows, 21 would give 5.
        int rows = (LevelCatalog.LevelsPerMode + Columns - 1) / Columns;
        // Four rows make 4 * 136 + 24 = 568, more than the view's 430, so the list scrolls; the 24
        // balances the margin above the first row.
        content.Size = new Vector2(ViewSize.X, rows * Cell + 24f);
        scroll.Content = content;

        var containers = new SceneObject[LevelCatalog.ModeCount];
        for (int m = 0; m < containers.Length; m++)
        {
            var container = Widgets.Cover("Mode " + m, content.Object);
            for (int i = 0; i < LevelCatalog.LevelsPerMode; i++) LevelButton(container, levels, m, i);
            // The modes' grids cover the same area and would overlap, so each starts hidden.
            container.SetActive(false);
            containers[m] = container;
        }
        levels.LevelBtnsContainer = containers;
        // Sized only; this method leaves the slots empty.
        levels.levelButton = new UiButton[LevelCatalog.LevelsPerMode];

        // A child of the canvas rather than of the viewport, 16 to the right of its edge: 70 + 700
        // + 16 = 786.
        var track = Widgets.Node("Scrollbar", canvas, new Vector2(0f, 0.5f), new Vector2(70f + ViewSize.X + 16f, 40f), new Vector2(18f, ViewSize.Y - 20f));
        Widgets.Image(track, Sprite.Sliced(Panels.Bar, 7f), new Color(1f, 1f, 1f, 0.2f), 1f);
        var bar = track.AddComponent<UiScrollbar>();
        bar.Direction = UiDirection.TopToBottom;
        bar.PressedScale = 1f;
        // The focus walks the level buttons; the list follows it.
        bar.Navigable = false;
        var handle = Widgets.Image(Widgets.Node("Handle", track, Vector2.Zero, Vector2.Zero, Vector2.Zero), Sprite.Sliced(Panels.Bar, 7f), Widgets.Accent, 1f);
        // Leaves the pointer to the track, which carries the scrollbar.
        handle.RaycastTarget = false;
        bar.Handle = handle.GetComponent<UiRect>();
        scroll.VerticalScrollbar = bar;
        levels.ThisScrolBar = bar;
    }

    private static void LevelButton(SceneObject container, levelManager levels, int mode, int index)
    {
        int number = index + 1;
        // Fills row by row: index 7 is column 2 of row 1, at 24 + 2 * 136 = 296 across and 24 +
        // 136 = 160 down. The integer division gives the row.
        var at = new Vector2(24f + index % Columns * Cell, 24f + index / Columns * Cell);
        var o = Widgets.Node("Level " + number, container, Vector2.Zero, at, new Vector2(Cell - 24f));
        Widgets.Image(o, Sprite.Sliced(Panels.Button, Panels.SliceBorder), Widgets.Sky, 0.5f);
        var button = o.AddComponent<UiButton>();
        // Levels count from 1 here and in the stored choice, while index counts from 0.
        button.Click += () => levels.levelSetting(number);
        button.DefaultFocus = index == 0;

        // First child: the lock badge, shown while the level is closed (the button itself greys out).
        var lockBadge = Widgets.Image(Widgets.Node("Lock", o, new Vector2(1f, 0f), new Vector2(10f, -10f), new Vector2(50f)), Widgets.Round, Widgets.Ink);
        lockBadge.RaycastTarget = false;
        Widgets.Image(Widgets.Node("Icon", lockBadge.Object, new Vector2(0.5f), new Vector2(0f, -2f), new Vector2(28f)), Widgets.Icon(Icons.Lock), Widgets.Accent)
            .RaycastTarget = false;
        // The negative inset lets the ring stand 8 outside the button on each side.
        var ring = Widgets.Image(Widgets.Cover("Chosen", o, -8f), Sprite.Sliced(Panels.FocusRing, Panels.SliceBorder), Color.White);
        ring.RaycastTarget = false;
        var chosen = o.AddComponent<ChosenLevel>();
        chosen.Ring = ring.Object;
        chosen.Number = number;
        // Hidden until ChosenLevel's first frame decides, so the rings do not all show at once.
        ring.Object.SetActive(false);
        var label = Widgets.Label("Number", o, number.ToString(CultureInfo.InvariantCulture), 44f, new Vector2(0.5f), new Vector2(0f, -22f), new Vector2(100f, 54f),
            Color.White, bold: true);
        label.Shadow = new Color(0f, 0f, 0f, 0.45f);
        RecordBadge(o, mode, index);
    }

    // The level's best stars over its best time, under the number.
    private static void RecordBadge(SceneObject button, int mode, int index)
    {
        var badge = button.AddComponent<LevelRecordBadge>();
        badge.Mode = mode;
        // Counted from 0, unlike the number on the button.
        badge.Level = index;
        badge.EarnedColor = Widgets.Accent;
        badge.UnearnedColor = Widgets.Ink.WithAlpha(0.45f);
        badge.Stars = new UiImage[3];
        for (int s = 0; s < 3; s++)
        {
            // Offsets of -24, 0 and 24 set three stars of width 24 side by side, centred under the
            // number.
            badge.Stars[s] = Widgets.Image(Widgets.Node("Star " + (s + 1), button, new Vector2(0.5f, 1f), new Vector2((s - 1) * 24f, -32f), new Vector2(24f)),
                Widgets.Icon(Icons.Star), Widgets.Accent);
            // The stars lie over the button and must not take its clicks.
            badge.Stars[s]!.RaycastTarget = false;
        }
        badge.TimeText = Widgets.Label("Record", button, "", 17f, new Vector2(0.5f, 1f), new Vector2(0f, -9f), new Vector2(104f, 22f), Color.White, bold: true);
    }

    // The stars of the chosen mode, out of all it has, beside the title.
    private static void StarsTotal(SceneObject canvas)
    {
        var pill = Widgets.Node("StarsTotal", canvas, new Vector2(1f, 0f), new Vector2(-70f, 40f), new Vector2(220f, 64f));
        Widgets.Image(pill, Widgets.Panel, Widgets.Ink.WithAlpha(0.85f), 0.4f);
        Widgets.Image(Widgets.Node("Star", pill, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(40f)), Widgets.Icon(Icons.Star), Widgets.Accent).RaycastTarget = false;
        var total = pill.AddComponent<ModeStarsTotal>();
        // Three stars a level, matching the three in RecordBadge; 20 levels make 60.
        total.MaxStars = LevelCatalog.LevelsPerMode * 3;
        total.Text = Widgets.Label("Count", pill, "", 30f, new Vector2(1f, 0.5f), new Vector2(-20f, -2f), new Vector2(150f, 44f), Color.White, bold: true, align: TextAlign.Right);
    }

    private static void EnvironmentChoice(SceneObject canvas, levelManager levels)
    {
        var panel = Widgets.Node("Environment", canvas, new Vector2(1f, 0.5f), new Vector2(-70f, -40f), new Vector2(300f, 330f));
        Widgets.Image(panel, Widgets.Panel, Widgets.Paper);
        Widgets.Label("Caption", panel, "RIDE IN", 28f, new Vector2(0.5f, 0f), new Vector2(0f, 38f), new Vector2(260f, 36f), Widgets.Ink, bold: true);
        for (int e = 0; e < Environments.Length; e++)
        {
            // Stored environments count from 1. The local is new on each pass, so each click
            // handler keeps its own value; capturing e would leave them all with its final one.
            int env = e + 1;
            var (label, color) = Environments[e];
            // Tops at 104, 182 and 260 with a height of 64 leave gaps of 14 and end at 324 of the
            // panel's 330, so a fourth environment needs a taller panel.
            var b = Widgets.Button(label, panel, label, color, new Vector2(0.5f, 0f), new Vector2(0f, 104f + e * 78f), new Vector2(220f, 64f), () => levels.Environmetn(env));
            // Green as on the mode cards: the yellow ring is the keyboard's focus.
            var ring = Widgets.Image(Widgets.Cover("Chosen", b.Object, -8f), Sprite.Sliced(Panels.FocusRing, Panels.SliceBorder), Widgets.Go);
            ring.RaycastTarget = false;
            var chosen = b.Object.AddComponent<ChosenEnvironment>();
            chosen.Ring = ring.Object;
            chosen.Env = env;
        }
    }

    private static void Loading(levelManager levels)
    {
        var (loading, title, bar) = LoadingScreen.Build();
        levels.LoadingTitile = title;
        levels.LoadingAd = Titles.GetReady;
        // The bar runs for the sum of levelManager's two waits, so a change to either carries over
        // to it.
        bar.Object.AddComponent<FillWhenShown>().Seconds = levelManager.LoadingLeadSeconds + levelManager.PlayLoadSeconds;
        levels.Loading = loading;
    }

    /// <summary>The ring on the level button whose number is the stored "Level_Number".</summary>
    private sealed class ChosenLevel : Component
    {
        public SceneObject? Ring;
        public int Number;

        /// <summary>
        /// Polled each frame, so the ring follows the stored number whoever writes it. A closed
        /// level gets no ring even when its number is stored. Needs a UiButton on the same object,
        /// as LevelButton provides.
        /// </summary>
        protected override void OnFrame() => Ring?.SetActive(Prefs.GetInt(PrefKeys.Level_Number) == Number && GetComponent<UiButton>()!.Interactable);
    }

    private sealed class ChosenEnvironment : Component
    {
        public SceneObject? Ring;
        public int Env;

        /// <summary>
        /// Environments start at 1, so a stored 0 lights no ring.
        /// </summary>
        protected override void OnFrame() => Ring?.SetActive(Prefs.GetInt(PrefKeys.Env) == Env);
    }

    /// <summary>Fills the loading bar over the wait from the moment the loading screen shows.</summary>
    private sealed class FillWhenShown : Component
    {
        /// <summary>
        /// Must be set before the loading screen shows, because OnEnabled reads it then.
        /// </summary>
        public float Seconds;

        /// <summary>
        /// Expects the LoadingBar on its own object and does nothing without one; each new showing
        /// begins the fill again.
        /// </summary>
        protected override void OnEnabled() => GetComponent<LoadingBar>()?.Begin(Seconds);
    }
}
