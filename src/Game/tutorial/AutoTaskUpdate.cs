using Moto.Engine.Core;
using Moto.Engine.Diagnostics;

namespace Moto.Game.Tutorial;

/// <summary>Advances the task list once, <see cref="Delay"/> scaled seconds after it starts.</summary>
public sealed class AutoTaskUpdate : Component
{
    public float Delay;
    public bool IsOnce;

    protected override void OnStart()
    {
        Log.Info("Enter");
        CallLater(nameof(TaskUpdater), Delay);
    }

    public void TaskUpdater()
    {
        if (IsOnce) return;
        TaskController.instance?.TaskUpdate(1);
        IsOnce = true;
    }
}
