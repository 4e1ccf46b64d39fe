using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Game.Foundation;

namespace Moto.Game.Tutorial;

/// <summary>
/// A page-by-page demo: the first page a second after the start, the next one on every
/// <see cref="OnDemo"/>; the call after the last page closes it and marks the demo completed.
/// </summary>
public sealed class Demo : Component
{
    public const float FirstPageDelay = 1f;

    public SceneObject? DemoObj;
    public SceneObject[] DemoList = [];
    /// <summary>Index of the next page to show.</summary>
    public int DemoNum;

    protected override void OnStart()
    {
        if (Prefs.GetInt(PrefKeys.Demo) != 0) return;
        DemoObj?.SetActive(true);
        CallLater(nameof(OnDemo), FirstPageDelay);
    }

    public void OnDemo()
    {
        if (DemoNum == DemoList.Length)
        {
            CancelCalls();
            DemoObj?.SetActive(false);
            Prefs.SetInt(PrefKeys.Demo, 1);
        }
        if (DemoNum >= DemoList.Length) return;
        foreach (var page in DemoList) page?.SetActive(false);
        DemoList[DemoNum]?.SetActive(true);
        DemoNum++;
    }
}
