using System.Collections;
using Moto.Engine.Core;
using Moto.Engine.Platform;
using Moto.Engine.UI;
using Moto.Game.Foundation;

namespace Moto.Game.Frontend;

/// <summary>A loading screen a screen shows for a while before it loads a scene by build index.</summary>
public sealed class Loading : Component
{
    public const float LeadSeconds = 2f;

    private static SceneInstance<Loading> _instance;

    public SceneObject? LoadingObj;
    public UiImage? LoadingTitile;
    public Sprite? LoadingAd;

    public static Loading? instance => _instance.Value;

    protected override void OnStart() => _instance.Set(this);

    public void LoadingScreen(int SceneNum, float TimeToLoad) => StartRoutine(Show(SceneNum, TimeToLoad));

    private IEnumerator Show(int sceneNum, float timeToLoad)
    {
        LoadingObj?.SetActive(true);
        SetLoadingText();
        yield return Wait.Seconds(LeadSeconds);
        yield return Wait.Seconds(timeToLoad);
        Scenes.Load(sceneNum);
    }

    public void SetLoadingText() => ShowOnlineTitle(LoadingTitile, LoadingAd);

    /// <summary>With carrier data or a local network the title shows the online sprite at its own size.</summary>
    public static void ShowOnlineTitle(UiImage? title, Sprite? online)
    {
        if (Device.Reachability == NetworkReachability.NotReachable || title == null || online == null) return;
        title.Sprite = online;
        title.SetNativeSize();
    }
}
