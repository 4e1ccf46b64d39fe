using System.Numerics;
using Moto.Content.Kit;
using Moto.Content.Levels;
using Moto.Engine.Core;
using Moto.Engine.Rendering;
using Moto.Engine.UI;
using Moto.Game.Run;
using Moto.Game.Tutorial;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

public static partial class GamePlay
{
    /// <summary>
    /// Every level of every mode, each under its mode's level and start-pose containers. The level
    /// data points at the checkpoints of the stored mode, since each mode rides its own tracks.
    /// Returns the level that is played, the one dressed.
    /// </summary>
    private static BuiltLevel BuildLevels(gameManager run, int playedMode)
    {
        BuiltLevel? played = null;
        int playedLevel = StoredLevel();
        var levelContainers = new SceneObject[LevelCatalog.ModeCount];
        var poseContainers = new SceneObject[LevelCatalog.ModeCount];
        var data = new LevelsData[LevelCatalog.LevelsPerMode];
        var objectives = new string[LevelCatalog.LevelsPerMode];
        for (int m = 0; m < LevelCatalog.ModeCount; m++)
        {
            levelContainers[m] = new SceneObject($"Mode {m} Levels");
            levelContainers[m].SetActive(false);
            poseContainers[m] = new SceneObject($"Mode {m} Start Poses");
            poseContainers[m].SetActive(false);
            var layouts = LevelCatalog.Mode(m);
            for (int i = 0; i < layouts.Count; i++)
            {
                var layout = layouts[i];
                // Every other level is reached through a new load of the scene: only the one played is dressed.
                bool dressed = m == playedMode && i == playedLevel;
                var built = LevelBuilder.Build(layout, levelContainers[m].Transform, poseContainers[m].Transform, dressed);
                if (dressed) played = built;
                var tasks = LevelCatalog.Tasks(m, i);
                if (tasks.Count > 0) TaskList(built.Content, tasks);
                if (m != playedMode) continue;
                data[i] = new LevelsData
                {
                    IfLevelConsistTime = layout.IsTimed,
                    LevelsTime = layout.TimeLimit ?? 0f,
                    CheckPointContainer = built.CheckPoints,
                    StartPointContainer = built.StartMarker,
                    FinishPointContainer = built.FinishMarker,
                };
                objectives[i] = BriefingText(layout.Objective);
            }
        }
        run.ModeContainer = levelContainers;
        run.ModePositionContainer = poseContainers;
        run.AllLevelsData = data;
        run.StoryTxt = objectives;
        return played!;
    }

    internal static readonly Lazy<Sprite> Vignette = new(() => new Sprite(Pixels.Fill("Vignette", 64, 36, (u, v) =>
    {
        float dx = (u - 0.5f) * 1.6f, dy = v - 0.5f;
        float edge = Pixels.SmoothStep(0.2f, 0.75f, MathF.Sqrt(dx * dx + dy * dy));
        // At its darkest the hearts, coins and speed in the corners still read: the ride goes on under it.
        return new Color(1f, 1f, 1f, 0.2f + 0.35f * edge);
    })));

    /// <summary>
    /// A level's task list: one card at a time above the road, switched under a dimming fader. It
    /// lives in the level's content, so only the level that has one shows it.
    /// </summary>
    private static void TaskList(SceneObject levelContent, IReadOnlyList<string> tasks)
    {
        var canvasObject = new SceneObject("TaskCanvas", levelContent);
        canvasObject.AddComponent<UiCanvas>().SortOrder = 2;
        var list = Widgets.Cover("Tasks", canvasObject);
        var controller = list.AddComponent<TaskController>();
        for (int i = 0; i < tasks.Count; i++)
        {
            var card = Widgets.Node($"Task {i + 1}", list, new Vector2(0.5f, 0f), new Vector2(0f, 118f), new Vector2(660f, 76f));
            Widgets.Image(card, Widgets.Panel, Widgets.Ink.WithAlpha(0.82f), 0.4f).RaycastTarget = false;
            var step = Widgets.Node("Step", card, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(48f));
            Widgets.Image(step, Widgets.Round, Widgets.Accent).RaycastTarget = false;
            Widgets.Label("Number", step, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 28f,
                new Vector2(0.5f), new Vector2(0f, -2f), new Vector2(48f), Widgets.Ink, bold: true);
            Widgets.Label("Text", card, tasks[i], 24f, new Vector2(0f, 0.5f), new Vector2(84f, 0f), new Vector2(560f, 70f),
                Color.White, align: TextAlign.Left);
            // The task list shows the first task itself; the rest wait for their turn.
            card.SetActive(i == 0);
        }
        var fader = Widgets.Image(Widgets.Cover("Fader", canvasObject), Vignette.Value, new Color(0.02f, 0.03f, 0.08f, 0f));
        fader.RaycastTarget = false;
        fader.Sliced = false;
        controller.Fader = fader;
    }
}
