using System.Numerics;
using Moto.Content.Bikes;
using Moto.Content.Levels;
using Moto.Content.Models;
using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Engine.UI;
using Moto.Game.Foundation;
using Moto.Game.Records;
using Moto.Game.Run;

namespace Moto.Content.Scenes;

public static partial class GamePlay
{
    /// <summary>The finish time, the best one and a "new best" badge under the complete dialog's stars, and the
    /// recorder that fills them and keeps the records.</summary>
    private static void RecordLine(gameManager run, SceneObject card, SceneObject stars, UiImage[] starImages)
    {
        var recorder = run.Object.GetComponent<RideRecorder>()!;
        var panel = card.AddComponent<RecordPanel>();
        panel.Stars = starImages;
        panel.EarnedColor = Widgets.Accent;
        panel.UnearnedColor = Widgets.Ink.WithAlpha(0.18f);
        panel.TimeText = Widgets.Label("Time", card, "", 24f, Top, new Vector2(0f, 180f), new Vector2(480f, 30f), Widgets.Ink, bold: true);
        var badge = Widgets.Node("NewBest", stars, new Vector2(1f, 0.5f), new Vector2(98f, -14f), new Vector2(124f, 36f));
        Widgets.Image(badge, Widgets.Panel, Widgets.Warn, 0.3f);
        Widgets.Label("Text", badge, "NEW BEST!", 20f, new Vector2(0.5f), new Vector2(0f, -1f), new Vector2(124f, 30f), Widgets.Paper, bold: true);
        badge.SetActive(false);
        panel.NewBestBadge = badge;
        recorder.Panel = panel;
    }

    /// <summary>The recorder of the player's ride, and the ghost that rides the level's best run beside it.</summary>
    private static void RideRecords(gameManager run, PlayerBike.Parts player)
    {
        var recorder = run.Object.AddComponent<RideRecorder>();
        recorder.Pars = LevelCatalog.Mode(StoredMode()).Select(LevelPars.For).ToArray();
        (recorder.GhostSources, recorder.GhostParts) = GhostRig.Of(player.Model, player.RiderModel);

        var livery = BikeCatalog.At(Prefs.GetInt(PrefKeys.EquipedItem)).Livery;
        var (bike, rider) = GhostRig.BuildGhost(player.RiderModel, livery);
        // On a holder of its own: the model it hides must not take the player's hooks with it.
        var ghost = new SceneObject("GhostPlayer").AddComponent<GhostPlayer>();
        ghost.Model = bike.Root;
        (ghost.Targets, ghost.Parts) = GhostRig.Of(bike, rider);
    }
}
