using System.Globalization;
using Moto.Engine.Core;
using Moto.Engine.UI;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Game.Records;

/// <summary>The finish's time, the level's best and the stars earned, on the level-complete dialog.</summary>
public sealed class RecordPanel : Component
{
    /// <summary>"TIME m:ss.hh", with the best time beside it once there is an older one to beat.</summary>
    public UiText? TimeText;
    public SceneObject? NewBestBadge;
    /// <summary>The three stars, first to third.</summary>
    public UiImage?[] Stars = [];
    public Color EarnedColor = Color.White;
    public Color UnearnedColor = new(1f, 1f, 1f, 0.25f);

    public void Show(float time, int stars, RecordResult result)
    {
        bool newBest = result.NewBestTime && result.Previous != null;
        if (TimeText != null)
            TimeText.Text = newBest || result.Previous == null ? "TIME " + FormatTime(time) : $"TIME {FormatTime(time)}    BEST {FormatTime(result.Record.BestTime)}";
        NewBestBadge?.SetActive(newBest);
        for (int i = 0; i < Stars.Length; i++)
            if (Stars[i] != null) Stars[i]!.Color = i < stars ? EarnedColor : UnearnedColor;
    }

    /// <summary>m:ss.hh, the way the level timer reads.</summary>
    public static string FormatTime(float seconds)
    {
        int hundredths = (int)MathF.Round(seconds * 100f, MidpointRounding.AwayFromZero);
        return string.Create(CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths / 100 % 60:00}.{hundredths % 100:00}");
    }
}
