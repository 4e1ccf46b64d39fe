using System.Collections;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Platform;
using Moto.Engine.Diagnostics;
using Moto.Engine.Physics;
using Moto.Engine.Preferences;
using Moto.Engine.UI;
using Moto.Game.Ads;
using Moto.Game.Foundation;
using Moto.Game.Tutorial;

namespace Moto.Game.Run;

/// <summary>
/// The hub of one level run: picks the level and mode from the saved keys, places the player,
/// types the objective, runs the level timer and counts coins; ends the level (complete, fail,
/// revive and extra-time offers), pauses, and leaves through the loading screen.
/// </summary>
public sealed partial class gameManager : Component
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
        RequestAd(adLocation.GamePlay);
        Audio.SoundsManager.instance?.Play_Sound(Audio.SoundsLocation.GamePlayMusic);
        PublishProbes();
        CoinsCountTxt?.Reserve(CoinDigits);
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
}
