using Moto.Engine.Core;
using Moto.Engine.UI;

namespace Moto.Game.Run;

/// <summary>The countdown on the revive and extra-time offers: fails the level when it reaches 0.</summary>
public sealed class ReviveTimer : Component
{
    public const float StartSeconds = 10f;
    private static readonly string[] Digits = Enumerable.Range(0, 11).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public float ReviveTime;
    public UiText? ReviveTimeTxt;
    public bool LevelFail;
    public bool LevelFailed;

    protected override void OnEnabled()
    {
        ReviveTime = StartSeconds;
        LevelFail = false;
        LevelFailed = false;
    }

    protected override void OnPhysicsStep()
    {
        var run = gameManager.instance;
        if (run == null) return;
        // Halves round to even, so "0" shows from 0.5 s on and the fail comes about 9.5 s in.
        int shown = (int)MathF.Round(ReviveTime);
        if (shown >= 0 && !run.Revived) ReviveTime -= GameTime.DeltaTime;
        shown = (int)MathF.Round(ReviveTime);
        if (shown == 0 && !LevelFail) LevelFail = true;
        if (ReviveTimeTxt != null) ReviveTimeTxt.Text = shown >= 0 && shown < Digits.Length ? Digits[shown] : shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (LevelFail && !LevelFailed)
        {
            run.OnLevelFailUnscaled();
            Object.SetActive(false);
            LevelFailed = true;
        }
    }
}
