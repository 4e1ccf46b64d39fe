/*
 * Runs a state machine over animation clips and writes the result to a rig's bones. Each frame
 * Evaluate clears the goal weights, follows at most one transition, advances the state times,
 * samples and blends into shared pose buffers, and applies the outcome. Hooks may then weight and
 * place goals, which SolveGoals applies to the limbs on top of the animated pose, so the two calls
 * must stay in that order. Bones have to be bound while the rig stands in its rest pose, because
 * every pose is an offset from what BindBone recorded.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Maths;

namespace Moto.Engine.Animation;

/// <summary>
/// Poses a humanoid rig from a controller's states, driven by float, integer and bool parameters,
/// and pins hands and feet to goals set during the inverse-kinematics hooks. Evaluated by the
/// <see cref="AnimationSystem"/> while enabled; disabled, it leaves the bones alone (ragdolls).
/// </summary>
public sealed class Animator : Component
{
    private readonly Transform?[] _bones = new Transform?[HumanBones.Count];
    private readonly Quaternion[] _restRotations = new Quaternion[HumanBones.Count];
    private Vector3 _hipsRest;
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, bool> _bools = new();
    private readonly Pose _pose = new(), _fromPose = new(), _scratch = new(), _scratch2 = new();
    private readonly IKGoal[] _goals = new IKGoal[HumanBones.GoalCount];
    private AnimatorController? _controller;
    private AnimatorState? _state, _fromState;
    private float _stateTime, _fromTime, _fade, _fadeDuration;

    private struct IKGoal
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight, RotationWeight;
    }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            // Parameters survive a change of controller, while the state and any running fade do
            // not. With a null or empty controller no state is entered, and Evaluate stops after
            // clearing the goal weights.
            _controller = value;
            _state = _fromState = null;
            if (value?.DefaultState is { } first) Enter(first);
        }
    }

    public AnimatorState? CurrentState => _state;
    public string CurrentStateName => _state?.Name ?? "";
    public float StateTime => _stateTime;
    public bool IsInTransition => _fromState != null;

    /// <summary>Binds a rig bone; its current local pose is taken as the rest pose.</summary>
    public void BindBone(HumanBone bone, Transform transform)
    {
        _bones[(int)bone] = transform;
        _restRotations[(int)bone] = transform.LocalRotation;
        // Only the hips need a rest position, since ApplyPose moves no other bone and just rotates
        // the rest.
        if (bone == HumanBone.Hips) _hipsRest = transform.LocalPosition;
    }

    public Transform? GetBone(HumanBone bone) => _bones[(int)bone];

    // ---------------------------------------------------------------- parameters

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    // ---------------------------------------------------------------- states

    /// <summary>Switches to the named state at once, leaving the current one.</summary>
    public void Play(string stateName)
    {
        var target = _controller?.Find(stateName);
        if (target == null)
        {
            Log.Warning($"Animator on '{Object.Name}' has no state '{stateName}'");
            return;
        }
        // Dropping the outgoing state ends a running fade, so the target shows at full weight at
        // once. Playing the current state restarts it from time 0 and runs its exit and enter
        // hooks.
        _fromState = null;
        Leave();
        Enter(target);
    }

    private void CrossFade(AnimatorState target, float duration)
    {
        // An instant switch also keeps a zero duration out of the division by _fadeDuration in
        // Evaluate.
        if (duration <= 0f)
        {
            _fromState = null;
            Leave();
            Enter(target);
            return;
        }
        // Saved first because Enter overwrites _state and resets _stateTime. If a fade is already
        // running, its older outgoing state is dropped and the new fade starts from the current
        // state alone.
        var old = _state;
        float oldTime = _stateTime;
        Leave();
        _fromState = old;
        _fromTime = oldTime;
        _fade = 0f;
        _fadeDuration = duration;
        Enter(target);
    }

    private void Enter(AnimatorState state)
    {
        // State and time are set before the hooks run, so a hook that reads the animator sees the
        // new state at time 0.
        _state = state;
        _stateTime = 0f;
        var hooks = state.Hooks;
        for (int i = 0; i < hooks.Count; i++) hooks[i].OnStateEnter(this, state);
    }

    private void Leave()
    {
        if (_state == null) return;
        var hooks = _state.Hooks;
        for (int i = 0; i < hooks.Count; i++) hooks[i].OnStateExit(this, _state);
    }

    // ---------------------------------------------------------------- inverse kinematics

    public void SetIKPositionWeight(AvatarGoal goal, float weight) => _goals[(int)goal].PositionWeight = Mathx.Clamp01(weight);
    public void SetIKRotationWeight(AvatarGoal goal, float weight) => _goals[(int)goal].RotationWeight = Mathx.Clamp01(weight);
    public void SetIKPosition(AvatarGoal goal, Vector3 position) => _goals[(int)goal].Position = position;
    public void SetIKRotation(AvatarGoal goal, Quaternion rotation) => _goals[(int)goal].Rotation = rotation;
    public float GetIKPositionWeight(AvatarGoal goal) => _goals[(int)goal].PositionWeight;
    public float GetIKRotationWeight(AvatarGoal goal) => _goals[(int)goal].RotationWeight;
    public Vector3 GetIKPosition(AvatarGoal goal) => _goals[(int)goal].Position;
    public Quaternion GetIKRotation(AvatarGoal goal) => _goals[(int)goal].Rotation;

    // ---------------------------------------------------------------- evaluation

    protected internal override void OnEnabled() => Runtime.World.Module<AnimationSystem>().Add(this);
    protected internal override void OnDisabled() => Runtime.World.Module<AnimationSystem>().Remove(this);

    /// <summary>Advances the states and poses the bones; goals are cleared for this frame's hooks.</summary>
    internal void Evaluate(float dt)
    {
        // Cleared even when there is no state, so a goal lasts only for the frame in which a hook
        // weights it.
        for (int i = 0; i < _goals.Length; i++) _goals[i].PositionWeight = _goals[i].RotationWeight = 0f;
        if (_state == null) return;
        FollowTransitions();
        _stateTime += dt * _state.Speed;
        Sample(_state, _stateTime, _pose);
        if (_fromState != null)
        {
            _fromTime += dt * _fromState.Speed;
            // With a 0.2 s fade and 0.05 s frames, the new state weighs 0.25, 0.5 and 0.75, then
            // the fourth frame reaches 1 and drops the outgoing state.
            _fade += dt / _fadeDuration;
            if (_fade >= 1f) _fromState = null;
            else
            {
                Sample(_fromState, _fromTime, _fromPose);
                Pose.Blend(_fromPose, _pose, _fade, _pose);
            }
        }
        ApplyPose(_pose);
        ParkGoalsAtPose();
    }

    // A goal that a hook weights but never places leaves its limb where the animation put it.
    private void ParkGoalsAtPose()
    {
        for (int g = 0; g < _goals.Length; g++)
        {
            if (_bones[(int)HumanBones.Limb((AvatarGoal)g).End] is not { } end) continue;
            _goals[g].Position = end.Position;
            _goals[g].Rotation = end.Rotation;
        }
    }

    private void FollowTransitions()
    {
        // List order is priority: the first match wins and ends the search. A null From matches
        // whatever state is current, and transitions into the current state are skipped so that a
        // condition that stays true does not restart it. Find cannot miss here, because
        // AddTransition rejects unknown targets.
        var list = _controller!.Transitions;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.To == _state!.Name) continue;
            if (t.From != null && t.From != _state.Name) continue;
            if (!t.Condition(this)) continue;
            CrossFade(_controller.Find(t.To)!, t.Duration);
            return;
        }
    }

    private void Sample(AnimatorState state, float time, Pose into)
    {
        state.Clip.Sample(time, into);
        if (state.BlendParameter == null) return;
        // An unset parameter reads as 0 and leaves the base clip alone. A value of -0.25 mixes in
        // a quarter of the Negative clip, sampled at the same time as the base. BlendBy sets the
        // parameter and both side clips together, so the chosen side is not null unless it was
        // given as null.
        float b = Mathx.Clamp(GetFloat(state.BlendParameter), -1f, 1f);
        if (b == 0f) return;
        var side = b > 0f ? state.Positive! : state.Negative!;
        side.Sample(time, _scratch);
        _scratch2.CopyFrom(into);
        Pose.Blend(_scratch2, _scratch, MathF.Abs(b), into);
    }

    private void ApplyPose(Pose pose)
    {
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var bone = _bones[i];
            if (bone == null) continue;
            // Computed from the stored rest rotation, not from the bone's current one, so offsets
            // do not add up from frame to frame.
            bone.LocalRotation = _restRotations[i] * Rotation.Euler(pose.Angles[i]);
        }
        if (_bones[(int)HumanBone.Hips] is { } hips) hips.LocalPosition = _hipsRest + pose.HipsOffset;
    }

    /// <summary>Moves each weighted limb toward its goal; run after the inverse-kinematics hooks.</summary>
    internal void SolveGoals()
    {
        for (int g = 0; g < _goals.Length; g++)
        {
            ref var goal = ref _goals[g];
            if (goal.PositionWeight <= 0f && goal.RotationWeight <= 0f) continue;
            var (u, m, e) = HumanBones.Limb((AvatarGoal)g);
            var upper = _bones[(int)u];
            var middle = _bones[(int)m];
            var end = _bones[(int)e];
            if (upper == null || middle == null || end == null) continue;
            // The weight sets how far the target lies from the animated position to the goal: at
            // 0.5 the limb reaches for the midpoint.
            if (goal.PositionWeight > 0f)
                TwoBoneSolver.Solve(upper, middle, end, Vector3.Lerp(end.Position, goal.Position, goal.PositionWeight), DefaultBend((AvatarGoal)g));
            // Done after the position solve, which turns the upper and middle bones and would
            // carry the end bone's rotation along with them.
            if (goal.RotationWeight > 0f)
                end.Rotation = Rotation.Interpolate(end.Rotation, goal.Rotation, goal.RotationWeight);
        }
    }

    // Knees bend forward, elbows back and out, when the pose leaves a limb straight.
    private Vector3 DefaultBend(AvatarGoal goal)
    {
        var t = Transform;
        // The hand hints mirror each other sideways. They need not be unit length, as the solver
        // normalises the bend direction.
        return goal switch
        {
            AvatarGoal.LeftFoot or AvatarGoal.RightFoot => t.Forward,
            AvatarGoal.LeftHand => -t.Forward - t.Right * 0.5f - t.Up * 0.5f,
            _ => -t.Forward + t.Right * 0.5f - t.Up * 0.5f,
        };
    }
}
