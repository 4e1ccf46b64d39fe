/*
 * Counts the level clock down each frame and publishes the run's state as probes. OnFrame calls
 * GameTimer only for timed levels in play; GameTimer lowers gameTime, splits it for ShowTime, and
 * at zero opens the revive offer and ends the run. OK_Objective must have set gameTime first, or
 * the first tick counts as time over.
 */
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;

namespace Moto.Game.Run;

// Every frame: the level timer, the probes and the touch-control layers.
public sealed partial class gameManager
{
    protected override void OnFrame()
    {
        if (CurrentLevel.IfLevelConsistTime && IsGameStart && gameStatus == GameStatus.GamePlaying) GameTimer();
        PublishProbes();
    }

    private void PublishProbes()
    {
        // Indexing by the enum's number works only while GameStatus values run from 0 without
        // gaps.
        Probes.Set("run.state", StatusNames[(int)gameStatus]);
        Probes.Set("run.level", LevelNumber + 1);
        Probes.Set("run.coins", CoinsPicked);
        Probes.Set("run.timer", gameTime);
        Probes.Set("run.started", IsGameStart);
        Probes.Set("run.completed", IsCompleted);
        Probes.Set("run.gameOver", isGameOver);
        Probes.Set("run.timeOver", IsTimeOver);
    }

    /// <summary>One tick of the level timer.</summary>
    public void GameTimer()
    {
        float dt = GameTime.DeltaTime;
        if (!IsTimeStart)
        {
            TimeUi?.SetActive(true);
            IsTimeStart = true;
        }
        if (gameTime > 0f)
        {
            // The last tick stops the clock on zero, not a frame's time past it.
            gameTime = MathF.Max(gameTime - dt, 0f);
            // 125.5 s left gives 2 minutes and 5 seconds; the fraction is dropped.
            minutes = MathF.Floor(gameTime / 60f);
            seconds = MathF.Floor(gameTime - minutes * 60f);
            // A free-running hundredths display, not taken from the remaining time.
            miliseconds += dt * 100f;
            ShowTime();
            if (miliseconds > 90f) miliseconds = 0f;
        }
        // Tested after the countdown, so the tick that reaches zero also ends the run; isGameOver
        // then keeps later ticks from offering the revive again.
        if (gameTime <= 0f && !isGameOver && !IsCompleted)
        {
            seconds = minutes = miliseconds = 0f;
            ShowTime();
            IsTimeOver = true;
            OnRevivePopup_T();
            timeAlarm?.SetActive(false);
            isGameOver = true;
        }
        // IsTimeLess lets the alarm be switched on once, not on every tick below the limit.
        if (gameTime <= AlarmSeconds && !IsTimeLess && !IsCompleted)
        {
            timeAlarm?.SetActive(true);
            IsTimeLess = true;
        }
        else if (gameTime > AlarmSeconds)
        {
            timeAlarm?.SetActive(false);
        }
        if (IsCompleted) timeAlarm?.SetActive(false);
    }

    private void ShowTime()
    {
        int m = RoundHalfUp(minutes), s = RoundHalfUp(seconds), h = RoundHalfUp(miliseconds);
        // Unchanged digits skip the text update; the shown values start at -1, so the first call
        // gets through.
        if (gamePlayTime == null || (m == _shownMinutes && s == _shownSeconds && h == _shownHundredths)) return;
        _shownMinutes = m;
        _shownSeconds = s;
        _shownHundredths = h;
        Span<char> text = stackalloc char[TimerText.MaxLength];
        gamePlayTime.SetText(text[..TimerText.Write(m, s, h, text)]);
    }

    /// <summary>
    /// The default rounding would send 2.5 to 2; this gives 3.
    /// </summary>
    private static int RoundHalfUp(float v) => (int)MathF.Round(v, MidpointRounding.AwayFromZero);

    /// <summary>Enables or disables every touch-control layer.</summary>
    public void onControlsHud(bool IsActive)
    {
        foreach (var canvas in ControlHuds) canvas.Enabled = IsActive;
    }
}
