using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.UI;

namespace Moto.Game.Actors;

/// <summary>Runs the actions a scene gives it when its object is enabled, disabled or destroyed.</summary>
public sealed class AdventureBehaviour : Component
{
    public Action<AdventureBehaviour>? OnEnableAction;
    public Action<AdventureBehaviour>? OnDisableAction;
    public Action<AdventureBehaviour>? OnDestroyAction;

    protected override void OnEnabled() => OnEnableAction?.Invoke(this);

    protected override void OnDisabled() => OnDisableAction?.Invoke(this);

    protected override void OnDestroyed()
    {
        Log.Info("Destoy " + Object.Name);
        OnDestroyAction?.Invoke(this);
        Log.Info("Confirm Destoy " + Object.Name);
    }
}

/// <summary>Watches the screen's safe area and tells the panels when it changes.</summary>
public sealed class SafeAreaDetection : Component
{
    public Rect _safeArea;

    public static event Action<Rect>? SafeAreaChanged;

    protected override void OnFrame()
    {
        var area = Screen.SafeArea;
        if (area.Equals(_safeArea)) return;
        _safeArea = area;
        SafeAreaChanged?.Invoke(area);
    }
}

/// <summary>Fits its UI rectangle to the screen's safe area.</summary>
public sealed class SafeAreaPanel : Component
{
    public UiRect? _rectTransform;

    protected override void OnCreated()
    {
        _rectTransform = GetComponent<UiRect>();
        Fit(Screen.SafeArea);
    }

    protected override void OnEnabled() => SafeAreaDetection.SafeAreaChanged += Fit;

    protected override void OnDisabled() => SafeAreaDetection.SafeAreaChanged -= Fit;

    private void Fit(Rect area)
    {
        if (_rectTransform == null || Screen.Width <= 0 || Screen.Height <= 0) return;
        var screen = new Vector2(Screen.Width, Screen.Height);
        var min = new Vector2(area.X, area.Y) / screen;
        var max = (new Vector2(area.X, area.Y) + new Vector2(area.Width, area.Height)) / screen;
        _rectTransform.AnchorMin = min;
        _rectTransform.AnchorMax = max;
    }
}

/// <summary>A panel that glides in from one side of the screen when shown, and out of the top when closed.</summary>
public sealed class UI_SlideIn : Component
{
    public enum SlideType { FromBottom = 0, FromTop = 1, FromLeft = 2, FromRight = 3 }

    public SlideType slideType;
    /// <summary>The fraction of the way covered each frame.</summary>
    public float smooth = 0.15f;
    public Vector2 anchoredPosition;
    public Vector2 startingPosition;

    private UiRect? _rect;

    protected override void OnCreated()
    {
        _rect = GetComponent<UiRect>();
        anchoredPosition = startingPosition = _rect?.Offset ?? Vector2.Zero;
    }

    protected override void OnEnabled()
    {
        if (_rect == null) return;
        // UI offsets run downward, so "below" is a larger y.
        var screen = ScreenInUiUnits();
        startingPosition = slideType switch
        {
            SlideType.FromBottom => anchoredPosition + new Vector2(0f, screen.Y),
            SlideType.FromTop => anchoredPosition - new Vector2(0f, screen.Y),
            SlideType.FromLeft => anchoredPosition - new Vector2(screen.X, 0f),
            _ => anchoredPosition + new Vector2(screen.X, 0f),
        };
        _rect.Offset = startingPosition;
    }

    protected override void OnFrame()
    {
        if (_rect == null) return;
        var at = _rect.Offset;
        if (slideType is SlideType.FromBottom or SlideType.FromTop) at.Y = SmoothStep(at.Y, anchoredPosition.Y, smooth);
        else at.X = SmoothStep(at.X, anchoredPosition.X, smooth);
        _rect.Offset = at;
    }

    private static float SmoothStep(float from, float to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    /// <summary>Glides the panel out of the top of the screen.</summary>
    public void CloseWindow() => anchoredPosition.Y = -1.25f * ScreenInUiUnits().Y;

    private static Vector2 ScreenInUiUnits()
    {
        var root = UiCanvas.RootRectFor(new Vector2(Screen.Width, Screen.Height));
        return new Vector2(root.Width, root.Height);
    }
}

/// <summary>Shows one object of its list at a time; next and previous wrap round.</summary>
public sealed class UIButton_ShowNext : Component
{
    public SceneObject?[] GameObjectsList = [];
    public int shownGameObjectIndex;

    protected override void OnStart() => Show(shownGameObjectIndex);

    public void SelectNextGameObject() => Show(GameObjectsList.Length == 0 ? 0 : (shownGameObjectIndex + 1) % GameObjectsList.Length);

    public void SelectPreviousGameObject() => Show(GameObjectsList.Length == 0 ? 0 : (shownGameObjectIndex - 1 + GameObjectsList.Length) % GameObjectsList.Length);

    private void Show(int index)
    {
        if (GameObjectsList.Length == 0) return;
        shownGameObjectIndex = Math.Clamp(index, 0, GameObjectsList.Length - 1);
        for (int i = 0; i < GameObjectsList.Length; i++) GameObjectsList[i]?.SetActive(i == shownGameObjectIndex);
    }
}
