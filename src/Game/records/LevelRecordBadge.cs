using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Engine.UI;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Game.Records;

/// <summary>A level button's record: the best stars and the best time, blank until the level is finished.</summary>
public sealed class LevelRecordBadge : Component
{
    public int Mode, Level;
    public UiImage?[] Stars = [];
    public UiText? TimeText;
    public Color EarnedColor = Color.White;
    public Color UnearnedColor = new(1f, 1f, 1f, 0.25f);

    protected override void OnEnabled()
    {
        var record = RecordBook.Load(Prefs.Store.Files).Get(Mode, Level);
        int stars = record?.Stars ?? 0;
        for (int i = 0; i < Stars.Length; i++)
        {
            if (Stars[i] == null) continue;
            Stars[i]!.Object.SetActive(record != null);
            Stars[i]!.Color = i < stars ? EarnedColor : UnearnedColor;
        }
        if (TimeText != null) TimeText.Text = record is { } r ? RecordPanel.FormatTime(r.BestTime) : "";
    }
}

/// <summary>The stars earned in the chosen mode ("SceneNumber") out of all it offers.</summary>
public sealed class ModeStarsTotal : Component
{
    public UiText? Text;
    public int MaxStars;

    protected override void OnEnabled()
    {
        int mode = Prefs.GetInt(Foundation.PrefKeys.SceneNumber);
        if (Text != null) Text.Text = $"{RecordBook.Load(Prefs.Store.Files).TotalStars(mode)} / {MaxStars}";
    }
}
