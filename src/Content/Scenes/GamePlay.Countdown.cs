using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.Rendering;
using Moto.Engine.UI;
using Moto.Game.Run;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

public static partial class GamePlay
{
    /// <summary>
    /// The start: the intro camera circles the bike while the objective is typed into the briefing
    /// card, then 3-2-1-GO grows and shrinks in the middle of the screen and the ride camera takes over.
    /// </summary>
    private static void BuildCountdown(Wiring w, SceneObject introCamera, int mode)
    {
        var canvas = new SceneObject("CountdownCanvas");
        canvas.AddComponent<UiCanvas>().SortOrder = 3;

        // Over the countdown only: the driving controls it sits on appear with the ride.
        var briefing = Widgets.Node("Briefing", canvas, Bottom, new Vector2(0f, -40f), new Vector2(760f, 132f));
        briefing.AddComponent<UntilRideStarts>();
        Widgets.Image(briefing, Widgets.Panel, Widgets.Ink.WithAlpha(0.85f), 0.45f);
        Widgets.Label("Mode", briefing, mode == 0 ? "WATER TRAILS" : "LAVA RUN", 20f, Top, new Vector2(0f, 16f), new Vector2(700f, 24f), Widgets.Accent, bold: true);
        var objective = Widgets.Label("Objective", briefing, "", BriefingFontSize, Top, new Vector2(0f, 50f), new Vector2(700f, 84f), Color.White);
        objective.Alignment = TextAlign.Top;
        w.Run.textComp = objective;
        // Each letter's wait ends on a frame, so on a slow frame rate the letters come slower than
        // this: quick enough that even then the whole objective is up well before the ride starts.
        w.Run.letterPause = 0.05f;

        var race = new SceneObject("RaceStart");
        var start = race.AddComponent<RaceStart>();
        start.Three = Number(canvas, "Three", "3", Widgets.Warn);
        start.Two = Number(canvas, "Two", "2", Widgets.Accent);
        start.One = Number(canvas, "One", "1", Widgets.Sky);
        start.Go = Number(canvas, "Go", "GO!", Widgets.Go);
        start.BikeCamera = w.Camera.GetComponent<Camera>();
        start.StartingCamera = introCamera;
        start.Fire = StartSmoke(w.Player);
    }

    private const float BriefingFontSize = 26f;
    /// <summary>Letters a briefing line holds at its font size, with room to spare for wide ones.</summary>
    internal const int BriefingLineLength = 44;
    internal const int BriefingLines = 2;

    /// <summary>
    /// The objective broken into the briefing's lines at word ends, so the letters typed one by one
    /// never push a half-typed word onto the next line.
    /// </summary>
    internal static string BriefingText(string objective)
    {
        var lines = new System.Text.StringBuilder(objective.Length);
        int lineStart = 0;
        foreach (var word in objective.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (lines.Length > lineStart)
            {
                if (lines.Length - lineStart + 1 + word.Length > BriefingLineLength)
                {
                    lines.Append('\n');
                    lineStart = lines.Length;
                }
                else lines.Append(' ');
            }
            lines.Append(word);
        }
        return lines.ToString();
    }

    // A countdown image: a big badge that starts shrunk to nothing.
    private static SceneObject Number(SceneObject canvas, string name, string text, Color color)
    {
        var badge = Widgets.Node(name, canvas, new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(230f));
        Widgets.Image(badge, Widgets.Round, color);
        var label = Widgets.Label("Text", badge, text, text.Length > 1 ? 92f : 130f, new Vector2(0.5f), new Vector2(0f, -8f), new Vector2(230f, 150f), Color.White, bold: true);
        label.Shadow = new Color(0f, 0f, 0f, 0.4f);
        label.ShadowOffset = new Vector2(0f, 5f);
        badge.Transform.LocalScale = Vector3.Zero;
        return badge;
    }

    // Revving at the line: a low, thin puff of dust behind the back wheel as the countdown falls; the chase
    // camera looks through it at the rider, so it stays below his seat and lets him show through.
    private static SceneObject StartSmoke(SceneObject player)
    {
        var smoke = new SceneObject("StartSmoke", player);
        smoke.Transform.LocalPosition = new Vector3(0f, 0.1f, -0.9f);
        var dust = smoke.AddComponent<ParticleEffect>().Apply(ParticlePreset.Dust);
        dust.EmissionRate = 16f;
        dust.SizeMin = 0.2f;
        dust.SizeMax = 0.4f;
        dust.EndSize = 1.3f;
        dust.StartColor = dust.StartColor.WithAlpha(0.32f);
        dust.StartColorAlt = dust.StartColorAlt?.WithAlpha(0.26f);
        dust.Looping = false;
        dust.Duration = 4f;
        smoke.SetActive(false);
        return smoke;
    }
}
