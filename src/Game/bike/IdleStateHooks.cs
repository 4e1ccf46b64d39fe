using Moto.Engine.Animation;
using Moto.Engine.Diagnostics;

namespace Moto.Game.Bike;

/// <summary>Picks one of four idle animations each time its state is entered.</summary>
public sealed class stateMachine : AnimatorStateHook
{
    /// <summary>Seed of the hook's own dice: the idle pose moves the rider's limbs, which the bike
    /// and a crash feel, so a replayed ride must pick the same idles.</summary>
    public int Seed = 1;
    private Random? _dice;

    public override void OnStateEnter(Animator animator, AnimatorState state)
    {
        _dice ??= new Random(Seed);
        animator.SetInteger("idle", _dice.Next(0, 4));
        animator.SetInteger("State", 0);
    }

    public override void OnStateExit(Animator animator, AnimatorState state) => animator.SetInteger("State", 0);
}

/// <summary>The sub-state-machine flavour of <see cref="stateMachine"/>, with its trace lines.</summary>
public sealed class stateMachineBehavior : AnimatorStateHook
{
    public int Seed = 1;
    private Random? _dice;

    public override void OnStateEnter(Animator animator, AnimatorState state)
    {
        _dice ??= new Random(Seed);
        int value = _dice.Next(0, 4);
        Log.Info("a ja");
        animator.SetInteger("idle", value);
        Log.Info("random value" + value);
        animator.SetInteger("State", 0);
        Log.Info("random value1" + animator.GetInteger("idle"));
    }
}
