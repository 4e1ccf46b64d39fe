using Moto.Engine.Core;
using Moto.Engine.UI;

namespace Moto.Game.Run;

/// <summary>Counts the shown total up to <see cref="MaxScore"/> at <see cref="CountSpeed"/> per second.</summary>
public sealed class ScoreCount : Component
{
    public float CountSpeed;
    public float CurScore;
    public int CurScoretoInt;
    public int MaxScore;
    public UiText? ScoreTxt;
    /// <summary>Scene data only: the doubled count is set through <see cref="MaxScore"/>.</summary>
    public bool DoubleScore;
    private int _written = -1;

    protected override void OnStart() => ScoreTxt = GetComponent<UiText>();

    protected override void OnFrame()
    {
        if (CurScoretoInt < MaxScore)
        {
            CurScore += GameTime.DeltaTime * CountSpeed;
            if (CurScore > MaxScore) CurScore = MaxScore;
            CurScoretoInt = (int)MathF.Round(CurScore);
            // A new text only when the shown number changes.
            if (ScoreTxt != null && CurScoretoInt != _written)
            {
                ScoreTxt.Text = CurScoretoInt.ToString(System.Globalization.CultureInfo.InvariantCulture);
                _written = CurScoretoInt;
            }
        }
        else
        {
            CurScore = MaxScore;
        }
    }
}
