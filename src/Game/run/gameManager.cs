using System.Collections;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Device;
using Moto.Engine.Diagnostics;
using Moto.Engine.Physics;
using Moto.Engine.Prefs;
using Moto.Engine.UI;
using Moto.Game.Foundation;
using Moto.Game.Tutorial;

namespace Moto.Game.Run;

/// <summary>
/// The hub of one level run: picks the level and mode from the saved keys, places the player,
/// types the objective, runs the level timer and counts coins; ends the level (complete, fail,
/// revive and extra-time offers), pauses, and leaves through the loading screen.
/// </summary>
public sealed class gameManager : Component
{
    /// <summary>Above this level index a completion shows the last-level dialog and stores no progress.</summary>
    public const int LastLevelIndexOnComplete = 18;
    /// <summary>Above this level index the skip reward stores the last level.</summary>
    public const int LastLevelIndexOnSkip = 28;
    /// <summary>"Level_Number" stored by the skip reward past the last level.</summary>
    public const int LevelNumberAfterSkipPastLast = 30;
    /// <summary>"Level_Number" stored by a retry after the last level.</summary>
    public const int LevelNumberOnRetryAfterLast = 10;
    public const float AlarmSeconds = 10f;
    /// <summary>Seconds the loading screen shows before the player is parked and the caller's time begins.</summary>
    public const float LoadingLeadSeconds = 2f;
    public const float ButtonLoadSeconds = 5f;

    public const int PauseDialog = 0;
    public const int LevelCompleteDialog = 1;
    public const int LastLevelCompleteDialog = 2;
    public const int LevelFailedDialog = 3;
    public const int ReviveDialog = 4;
    public const int ExtraTimeDialog = 5;

    private static SceneInstance<gameManager> _instance;
    private static readonly string[] StatusNames = Enum.GetNames<GameStatus>();

    public GameStatus gameStatus;

    // HUD texts and images (scene data).
    public UiText? gamePlayTime;
    public UiText? LevelCountTxt;
    public UiText? CoinsCountTxt;
    public UiText? TotalCoinsCountTxt;
    public UiText? CheckpointText;
    public Sprite? TimeOverSprite;
    public Sprite? LoadingAd;
    public UiImage? GameOverTitile;
    public UiImage? LoadingTitile;
    /// <summary>The touch-control layers; element 0 is the main one that other components switch alone.</summary>
    public UiCanvas[] ControlHuds = [];

    // Level timer.
    public float gameTime;
    public float miliseconds, seconds, minutes;

    // Counters.
    public int CoinsPicked;
    /// <summary>"Cash" read back after the level reward.</summary>
    public int TotalCoinsPicked;
    /// <summary>Index of the level being played, from 0.</summary>
    public int LevelNumber;
    /// <summary>Checkpoint coin pickups.</summary>
    public int TotalCoinsCount;

    // Flags.
    public bool isGameOver;
    public bool IsTimeStart;
    public bool IsTimeOver;
    public bool IsTimeLess;
    public bool isLevelCompButRetry;
    /// <summary>Holds the revive countdown while set.</summary>
    public bool Revived;
    public bool IsGameStart;
    public bool IsLastLevel;
    public bool IsCompleted;

    // Objective.
    public float letterPause = 0.1f;
    public string objective_text = "";
    public UiText? textComp;
    public string message = "";
    public string[] StoryTxt = [];

    // Scene objects (scene data).
    public SceneObject? hud;
    public SceneObject Player = null!;
    public SceneObject? Story;
    public SceneObject? timeAlarm;
    public SceneObject? LevelParent;
    public SceneObject? LevelPositionsParent;
    public SceneObject? TimeUi;
    public SceneObject?[] Dialogs = [];
    public SceneObject[] ModeContainer = [];
    public SceneObject[] ModePositionContainer = [];
    public SceneObject? Loading;

    // Sounds (scene data).
    public AudioSource? RaceFinisSFX;
    public AudioSource? LastCPSFX;
    /// <summary>The four countdown sounds.</summary>
    public AudioSource?[] RaceStartSFX = [];

    public RayCast PlayerData = null!;
    public LevelsData[] AllLevelsData = [];

    // Whether this run's completion moved the progress on, so a retry undoes exactly that.
    private bool _progressAdvanced;
    private int _shownMinutes = -1, _shownSeconds = -1, _shownHundredths = -1;
    // The loading sequence has begun; the slow motion behind the complete dialog must not slow it down.
    private bool _leaving;

    /// <summary>The live level run manager of the current scene, or null.</summary>
    public static gameManager? instance => _instance.Value;

    public LevelsData CurrentLevel => AllLevelsData[LevelNumber];

    // ------------------------------------------------------------------ start-up

    protected override void OnCreated()
    {
        gameStatus = GameStatus.Start;
        if (Prefs.GetInt(PrefKeys.FirstPlay) == 0)
        {
            Prefs.SetInt(PrefKeys.Level_Number, 1);
            Prefs.SetInt(PrefKeys.FirstPlay, 1);
        }
        GameTime.Scale = 1f;
        GameTime.TargetFrameRate = 60;
        LevelNumber = LevelIndexInRange(Prefs.GetInt(PrefKeys.Level_Number));
        if (LevelCountTxt != null) LevelCountTxt.Text = (LevelNumber + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (instance == null) _instance.Set(this);
    }

    // A stored level outside this scene's levels would leave nothing to play: bring it into range.
    private int LevelIndexInRange(int storedLevelNumber)
    {
        int count = AllLevelsData.Length;
        int index = storedLevelNumber - 1;
        if (count == 0 || (index >= 0 && index < count)) return index;
        int clamped = Math.Clamp(index, 0, count - 1);
        Log.Warning($"\"{PrefKeys.Level_Number}\" = {storedLevelNumber} is outside the {count} levels; playing level {clamped + 1}");
        Prefs.SetInt(PrefKeys.Level_Number, clamped + 1);
        return clamped;
    }

    protected override void OnStart()
    {
        GameTime.Scale = 1f;
        IsCompleted = false;
        if (AllLevelsData.Length == 0)
        {
            Log.Error("gameManager has no level data; the level run is off");
            Enabled = false;
            return;
        }
        PlayerData = Player?.GetComponent<RayCast>()!;
        var level = CurrentLevel;
        if (PlayerData != null)
        {
            PlayerData.Cp_Container = level.CheckPointContainer;
            PlayerData.StartPoint = level.StartPointContainer;
            PlayerData.FinalPoint = level.FinishPointContainer;
        }
        else
        {
            Log.Warning("gameManager: the player has no guard; checkpoints and hazards are not watched");
        }
        // The guard builds its checkpoint list when it starts, so it must have them before it is active.
        Player?.SetActive(true);
        OnContainerSelect();
        foreach (var dialog in Dialogs) dialog?.SetActive(false);
        TimeUi?.SetActive(false);
        for (int i = 0; i < AllLevelsData.Length; i++)
        {
            AllLevelsData[i].Levels = Child(LevelParent, i, "level") ?? AllLevelsData[i].Levels;
            AllLevelsData[i].LevelsPosition = Child(LevelPositionsParent, i, "start position") ?? AllLevelsData[i].LevelsPosition;
        }
        if (Player != null) OnSetPlayerPosition();
        GameTime.Scale = 1f;
        OnInitialStory();
        CurrentLevel.Levels?.SetActive(true);
        OK_Objective();
        PublishProbes();
    }

    private static SceneObject? Child(SceneObject? container, int index, string what)
    {
        if (container != null && index < container.Transform.ChildCount) return container.Transform.GetChild(index).Object;
        Log.Warning($"gameManager: the {what} container has no entry for level {index + 1}");
        return null;
    }

    /// <summary>Activates the level and start-position containers of the mode in "SceneNumber".</summary>
    public void OnContainerSelect()
    {
        int count = Math.Min(ModeContainer.Length, ModePositionContainer.Length);
        if (count == 0)
        {
            Log.Warning("gameManager: no game mode containers");
            return;
        }
        int mode = ModeIndexInRange(count);
        LevelParent = ModeContainer[mode];
        LevelParent?.SetActive(true);
        LevelPositionsParent = ModePositionContainer[mode];
        LevelPositionsParent?.SetActive(true);
    }

    private static int ModeIndexInRange(int count)
    {
        int stored = Prefs.GetInt(PrefKeys.SceneNumber);
        if (stored >= 0 && stored < count) return stored;
        int clamped = Math.Clamp(stored, 0, count - 1);
        Log.Warning($"\"{PrefKeys.SceneNumber}\" = {stored} is outside the {count} game modes; playing mode {clamped}");
        Prefs.SetInt(PrefKeys.SceneNumber, clamped);
        return clamped;
    }

    /// <summary>Puts the player on the level's start pose.</summary>
    public void OnSetPlayerPosition()
    {
        if (Player == null || CurrentLevel.LevelsPosition == null) return;
        var start = CurrentLevel.LevelsPosition.Transform;
        Player.Transform.LocalPosition = start.Position;
        Player.Transform.LocalRotation = start.Rotation;
    }

    /// <summary>Shows the objective panel and starts typing the level's objective.</summary>
    public void OnInitialStory()
    {
        onControlsHud(false);
        objective_text = LevelNumber < StoryTxt.Length ? StoryTxt[LevelNumber] : "";
        Story?.SetActive(true);
        hud?.SetActive(false);
        StartRoutine(TypeText());
    }

    public IEnumerator TypeText()
    {
        yield return Wait.Seconds(0.2f);
        message = objective_text;
        if (textComp == null) yield break;
        yield return TextTyper.TypeInto(textComp, message, letterPause);
    }

    /// <summary>Closes the objective panel, sets the timer's starting value and starts play.</summary>
    public void OK_Objective()
    {
        gameTime = CurrentLevel.LevelsTime;
        Story?.SetActive(false);
        hud?.SetActive(true);
        onControlsHud(true);
        gameStatus = GameStatus.GamePlaying;
    }

    public void StartObjective() => GameTime.Scale = 1f;

    // ------------------------------------------------------------------ every frame

    protected override void OnFrame()
    {
        if (CurrentLevel.IfLevelConsistTime && IsGameStart && gameStatus == GameStatus.GamePlaying) GameTimer();
        PublishProbes();
    }

    private void PublishProbes()
    {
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
            minutes = MathF.Floor(gameTime / 60f);
            seconds = MathF.Floor(gameTime - minutes * 60f);
            // A free-running hundredths display, not taken from the remaining time.
            miliseconds += dt * 100f;
            ShowTime();
            if (miliseconds > 90f) miliseconds = 0f;
        }
        if (gameTime <= 0f && !isGameOver && !IsCompleted)
        {
            seconds = minutes = miliseconds = 0f;
            ShowTime();
            IsTimeOver = true;
            OnRevivePopup_T();
            timeAlarm?.SetActive(false);
            isGameOver = true;
        }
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
        if (gamePlayTime == null || (m == _shownMinutes && s == _shownSeconds && h == _shownHundredths)) return;
        _shownMinutes = m;
        _shownSeconds = s;
        _shownHundredths = h;
        Span<char> text = stackalloc char[TimerText.MaxLength];
        gamePlayTime.SetText(text[..TimerText.Write(m, s, h, text)]);
    }

    private static int RoundHalfUp(float v) => (int)MathF.Round(v, MidpointRounding.AwayFromZero);

    /// <summary>Enables or disables every touch-control layer.</summary>
    public void onControlsHud(bool IsActive)
    {
        foreach (var canvas in ControlHuds) canvas.Enabled = IsActive;
    }

    // ------------------------------------------------------------------ coins and checkpoints

    public void OnCoinsCount(int Count)
    {
        CoinsPicked += Count;
        if (CoinsCountTxt != null) CoinsCountTxt.Text = CoinsPicked.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A checkpoint coin: worth ten.</summary>
    public void OnCoinPickAtCheckPoint()
    {
        TotalCoinsCount += 1;
        OnCoinsCount(10);
    }

    public void OnCheckPoint(int TotalCheckPoints, int ClearedCeckPoints)
    {
        if (CheckpointText != null) CheckpointText.Text = TotalCheckPoints + " / " + ClearedCeckPoints;
    }

    /// <summary>Pays the level reward: the picked coins and 100 more.</summary>
    public void OnTotalCoinsCount()
    {
        if (CoinsCountTxt != null) CoinsCountTxt.Text = CoinsPicked.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Prefs.SetInt(PrefKeys.Cash, Prefs.GetInt(PrefKeys.Cash) + CoinsPicked + 100);
        TotalCoinsPicked = Prefs.GetInt(PrefKeys.Cash);
    }

    // ------------------------------------------------------------------ level end

    /// <summary>Completes the level, once, while it is being played.</summary>
    public void OnLevelComplete()
    {
        if (gameStatus != GameStatus.GamePlaying || IsCompleted) return;
        gameStatus = GameStatus.LevelComplete;
        StartRoutine(MissionCompleted());
        IsCompleted = true;
        RaceFinisSFX?.Play();
    }

    public IEnumerator MissionCompleted()
    {
        hud?.SetActive(false);
        onControlsHud(false);
        GameTime.Scale = 0.5f;
        OnTotalCoinsCount();
        yield return Wait.Seconds(1f);
        if (LevelNumber > LastLevelIndexOnComplete)
        {
            ShowDialog(LastLevelCompleteDialog);
            IsLastLevel = true;
        }
        else
        {
            ShowDialog(LevelCompleteDialog);
            _progressAdvanced = ProgressStep();
        }
        isLevelCompButRetry = true;
        yield return Wait.Seconds(0.25f);
        if (!_leaving) GameTime.Scale = 0.25f;
    }

    // Unlocks and stores the next level of this mode. Returns whether it moved on: the mode's last
    // level has no next one, and storing one would leave the next run with no level to play.
    private bool ProgressStep()
    {
        int completed = Prefs.GetInt(PrefKeys.Level_Completed);
        int number = Prefs.GetInt(PrefKeys.Level_Number);
        if (completed - number == 1)
        {
            Prefs.SetInt(PrefKeys.Level_Completed, completed + 1);
            StoreLevelNumber(number + 1);
        }
        if (LevelNumber + 1 >= AllLevelsData.Length) return false;
        LevelNumber += 1;
        Prefs.SetInt(PrefKeys.Levels(Prefs.GetInt(PrefKeys.SceneNumber), LevelNumber), 1);
        StoreLevelNumber(Prefs.GetInt(PrefKeys.Level_Number) + 1);
        return true;
    }

    private void StoreLevelNumber(int value) => Prefs.SetInt(PrefKeys.Level_Number, Math.Clamp(value, 1, Math.Max(1, AllLevelsData.Length)));

    /// <summary>Fails the level after a short delay, while it is being played.</summary>
    public void OnLevelFail()
    {
        if (gameStatus != GameStatus.GamePlaying || IsCompleted || isGameOver) return;
        gameStatus = GameStatus.GameOver;
        StartRoutine(MissionFailed());
    }

    public IEnumerator MissionFailed()
    {
        GameTime.Scale = 1f;
        if (IsTimeOver) ShowTimeOverTitle();
        hud?.SetActive(false);
        if (ControlHuds.Length > 0) ControlHuds[0].Enabled = false;
        yield return Wait.Seconds(2f);
        AudioListener.Volume = 0f;
        isGameOver = true;
        ShowDialog(LevelFailedDialog);
    }

    /// <summary>Shows the fail dialog at once (the revive countdown ran out).</summary>
    public void OnLevelFailUnscaled()
    {
        GameTime.Scale = 1f;
        if (IsTimeOver) ShowTimeOverTitle();
        isGameOver = true;
        hud?.SetActive(false);
        ShowDialog(LevelFailedDialog);
    }

    private void ShowTimeOverTitle()
    {
        if (GameOverTitile == null || TimeOverSprite == null) return;
        GameOverTitile.Sprite = TimeOverSprite;
        GameOverTitile.SetNativeSize();
    }

    /// <summary>The last heart is lost: offer a revive.</summary>
    public void OnRevivePopup()
    {
        SetPlayerSound(false);
        StartRoutine(MissionRevive());
    }

    public IEnumerator MissionRevive()
    {
        GameTime.Scale = 1f;
        yield return Wait.Seconds(1f);
        hud?.SetActive(false);
        Player?.SetActive(false);
        ShowDialog(ReviveDialog);
    }

    /// <summary>The time ran out: stop the bike where it is and offer extra time.</summary>
    public void OnRevivePopup_T()
    {
        SetPlayerSound(false);
        StartRoutine(MissionRevive_T());
    }

    public IEnumerator MissionRevive_T()
    {
        GameTime.Scale = 1f;
        var body = Player?.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = true;
        hud?.SetActive(false);
        yield return Wait.Seconds(1f);
        ShowDialog(ExtraTimeDialog);
    }

    private void SetPlayerSound(bool on)
    {
        var source = Player?.GetComponent<AudioSource>();
        if (source != null) source.Enabled = on;
    }

    /// <summary>Skip-level reward: moves the progress on as a completion would.</summary>
    public void OnFailAndRewardComplete()
    {
        if (LevelNumber > LastLevelIndexOnSkip)
        {
            StoreLevelNumber(LevelNumberAfterSkipPastLast);
            IsLastLevel = true;
            return;
        }
        ProgressStep();
    }

    private void ShowDialog(int index)
    {
        if (index < Dialogs.Length) Dialogs[index]?.SetActive(true);
    }

    // ------------------------------------------------------------------ pause and navigation

    public void Pause()
    {
        if (gameStatus != GameStatus.Start && gameStatus != GameStatus.GamePlaying) return;
        gameStatus = GameStatus.Pause;
        GameTime.Scale = 0f;
        IsGameStart = false;
        ShowDialog(PauseDialog);
        hud?.SetActive(false);
        Player?.SetActive(false);
    }

    public void Resume()
    {
        if (gameStatus != GameStatus.Pause) return;
        gameStatus = GameStatus.GamePlaying;
        GameTime.Scale = 1f;
        if (PauseDialog < Dialogs.Length) Dialogs[PauseDialog]?.SetActive(false);
        hud?.SetActive(true);
        IsGameStart = true;
        Player?.SetActive(true);
    }

    /// <summary>Cycles the environment and loads the level the progress step stored.</summary>
    public void Next()
    {
        int env = Prefs.GetInt(PrefKeys.Env);
        if (env < 4) env += 1;
        if (env == 4) env = 1;
        Prefs.SetInt(PrefKeys.Env, env);
        StartRoutine(LoadingWait(Scenes.ActiveName, ButtonLoadSeconds));
        GameTime.Scale = 1f;
    }

    /// <summary>Replays; after a completion in this run the progress step is undone first.</summary>
    public void Retry()
    {
        if (IsLastLevel)
        {
            StoreLevelNumber(LevelNumberOnRetryAfterLast);
        }
        else if (isLevelCompButRetry)
        {
            int completed = Prefs.GetInt(PrefKeys.Level_Completed);
            int number = Prefs.GetInt(PrefKeys.Level_Number);
            if (completed - number == 1)
            {
                Prefs.SetInt(PrefKeys.Level_Completed, completed - 1);
                StoreLevelNumber(number - 1);
            }
            if (_progressAdvanced)
            {
                LevelNumber -= 1;
                Prefs.SetInt(PrefKeys.Levels(Prefs.GetInt(PrefKeys.SceneNumber), LevelNumber), 1);
                StoreLevelNumber(Prefs.GetInt(PrefKeys.Level_Number) - 1);
                _progressAdvanced = false;
            }
        }
        GameTime.Scale = 1f;
        StartRoutine(LoadingWait(Scenes.ActiveName, ButtonLoadSeconds));
        GameTime.Scale = 1f;
    }

    public void Menu()
    {
        GameTime.Scale = 1f;
        StartRoutine(LoadingWait(SceneNames.MainMenu, ButtonLoadSeconds));
    }

    public void OpenUrl(string UrlToBeLoaded) => Device.OpenUrl(UrlToBeLoaded);

    public void LoadingScreen(string SceneName, float TimeToLoad) => StartRoutine(LoadingWait(SceneName, TimeToLoad));

    public IEnumerator LoadingWait(string SceneName, float TimeToLoad)
    {
        _leaving = true;
        Loading?.SetActive(true);
        SetLoadingText();
        Loading?.GetComponentInChildren<LoadingBar>()?.Begin(LoadingLeadSeconds + TimeToLoad);
        yield return Wait.Seconds(LoadingLeadSeconds);
        Player?.SetActive(false);
        yield return Wait.Seconds(TimeToLoad);
        // A fail silenced the listener; nothing else in the next scene would bring the sound back.
        AudioListener.Volume = 1f;
        Scenes.Load(SceneName);
    }

    public void SetLoadingText()
    {
        if (Device.Reachability == NetworkReachability.NotReachable) return;
        if (LoadingTitile == null || LoadingAd == null) return;
        LoadingTitile.Sprite = LoadingAd;
        LoadingTitile.SetNativeSize();
    }
}
