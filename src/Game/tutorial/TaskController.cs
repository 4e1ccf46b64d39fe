using System.Collections;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Tweening;
using Moto.Engine.UI;
using Moto.Game.Foundation;

namespace Moto.Game.Tutorial;

/// <summary>
/// A list of tasks shown one at a time: the children of this object, in order. Each advance dims
/// the screen with the fader, switches to the next task and clears the screen again.
/// </summary>
public sealed class TaskController : Component
{
    public const float FadeSeconds = 1f;
    /// <summary>Scaled seconds into the fade-out at which <see cref="TaskUpdate"/> switches.</summary>
    public const float SwitchIntoFadeOut = 0.1f;

    private static SceneInstance<TaskController> _instance;

    public SceneObject[] Tasks = [];
    public UiImage? Fader;
    /// <summary>1-based number of the current task.</summary>
    public int CurrentTaskNumber;

    public static TaskController? instance => _instance.Value;

    protected override void OnStart()
    {
        if (instance == null) _instance.Set(this);
        int count = Transform.ChildCount;
        Tasks = new SceneObject[count];
        for (int i = 0; i < count; i++) Tasks[i] = Transform.GetChild(i).Object;
        CurrentTaskNumber += 1;
    }

    // The card leaves as the level completes, before the complete dialog comes up over it.
    protected override void OnFrame()
    {
        if (_closed || Run.gameManager.instance is not { IsCompleted: true }) return;
        _closed = true;
        foreach (var task in Tasks) task.SetActive(false);
    }

    private bool _closed;

    /// <summary>Advances one task; the switch happens under the fader, about 1.1 s later. The argument is unused.</summary>
    public void TaskUpdate(int TaskNum)
    {
        Log.Info("task updated called");
        CurrentTaskNumber += 1;
        FadeTo(1f).OnComplete(() =>
        {
            FadeTo(0f);
            StartRoutine(Task());
        });
    }

    /// <summary>Advances one task; the switch happens once the fader has cleared and <paramref name="delay"/> more seconds.</summary>
    public void TaskUpdateWithDelay(float delay)
    {
        Log.Info("task updated called");
        CurrentTaskNumber += 1;
        FadeTo(1f).OnComplete(() => FadeTo(0f).OnComplete(() => StartRoutine(TaskOnDelay(delay))));
    }

    private Tween FadeTo(float alpha) =>
        Tween.Value(() => Fader?.Color.A ?? 0f, a =>
        {
            if (Fader == null) return;
            var c = Fader.Color;
            Fader.Color = c with { A = a };
        }, alpha, FadeSeconds);

    private IEnumerator Task()
    {
        Log.Info("task updated");
        yield return Wait.Seconds(SwitchIntoFadeOut);
        ShowCurrent();
    }

    private IEnumerator TaskOnDelay(float delay)
    {
        Log.Info("task updated");
        yield return Wait.Seconds(delay);
        ShowCurrent();
    }

    // The number is read at switch time; past the last task the last one stays shown.
    private void ShowCurrent()
    {
        if (Tasks.Length == 0) return;
        foreach (var task in Tasks) task.SetActive(false);
        Tasks[Math.Clamp(CurrentTaskNumber - 1, 0, Tasks.Length - 1)].SetActive(true);
    }
}
