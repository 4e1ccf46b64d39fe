using System.Numerics;
using Moto.Engine.Core;

namespace Moto.Engine.Tweening;

/// <summary>
/// Animates a transform's local scale, or any float through a getter and a setter, to a target over a
/// duration with an easing curve. Runs on scaled time unless <see cref="SetRealTime"/>; advances after
/// the routines of each frame. Set it up fluently right after creating it:
/// <c>Tween.Scale(t, Vector3.One, 0.5f).SetEase(Ease.InExpo).SetDelay(1).OnComplete(Next)</c>.
/// </summary>
public sealed class Tween
{
    private readonly Transform? _transform;
    private readonly Func<float>? _getter;
    private readonly Action<float>? _setter;
    private readonly Vector3 _to;
    private Vector3 _from;
    private Action? _onStart, _onComplete;
    private float _elapsed;
    private float _delayLeft;
    private int _loopsLeft;
    private bool _started;
    private readonly int _sceneGeneration;

    private Tween(object target, Transform? transform, Func<float>? getter, Action<float>? setter, Vector3 to, float duration)
    {
        Target = target;
        _transform = transform;
        _getter = getter;
        _setter = setter;
        _to = to;
        Duration = MathF.Max(0f, duration);
        _loopsLeft = 1;
        _sceneGeneration = Runtime.World.Scene.Generation;
        Runtime.World.Module<TweenRunner>().Add(this);
    }

    /// <summary>What <see cref="Kill(object, bool)"/> finds this tween by: the transform, or the owner given to <see cref="Value"/>.</summary>
    public object Target { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; }
    public float Delay { get; private set; }
    /// <summary>Runs on real time, whatever the global time scale.</summary>
    public bool RealTime { get; private set; }
    /// <summary>Still waiting or animating.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    /// <summary>Tweens a transform's local scale from where it is when the tween starts to <paramref name="to"/>.</summary>
    public static Tween Scale(Transform transform, Vector3 to, float duration) =>
        new(transform, transform, null, null, to, duration);

    /// <summary>Tweens a float (a UI alpha, a fill amount…) read by <paramref name="getter"/> when the tween starts
    /// and written by <paramref name="setter"/> every frame. <paramref name="target"/> is what kills find it by
    /// (a component: its transform's kill finds it too); a destroyed target component or object ends the tween,
    /// and one made without a scene target ends with the scene it was made in.</summary>
    public static Tween Value(Func<float> getter, Action<float> setter, float to, float duration, object? target = null) =>
        new(target ?? setter, null, getter, setter, new Vector3(to, 0f, 0f), duration);

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    /// <summary>Waits this many seconds (in the tween's time) before it starts.</summary>
    public Tween SetDelay(float seconds) { Delay = MathF.Max(0f, seconds); _delayLeft = Delay; return this; }

    /// <summary>Plays <paramref name="loops"/> times in all, each from the start value again; −1 loops forever.</summary>
    public Tween SetLoops(int loops) { _loopsLeft = loops < 0 ? -1 : Math.Max(1, loops); return this; }

    public Tween SetRealTime(bool realTime = true) { RealTime = realTime; return this; }

    /// <summary>Runs once, when the delay is over and before the first value is written.</summary>
    public Tween OnStart(Action action) { _onStart += action; return this; }

    /// <summary>Runs once, after the last loop wrote the target value.</summary>
    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>Stops where it stands; with <paramref name="complete"/> it jumps to the target and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!_started) Begin();
            Finish();
            return;
        }
        IsActive = false;
    }

    /// <summary>Stops every tween of this transform (and of the components on its object); returns how many.</summary>
    public static int Kill(Transform transform, bool complete = false) =>
        Runtime.World.ModuleIfPresent<TweenRunner>()?.Kill(transform, complete) ?? 0;

    /// <summary>Stops every tween with this target; returns how many.</summary>
    public static int Kill(object target, bool complete = false) =>
        Runtime.World.ModuleIfPresent<TweenRunner>()?.Kill(target, complete) ?? 0;

    internal bool IsOrphaned => Target switch
    {
        Transform t => t.Object.IsDestroyed,
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => _sceneGeneration != Runtime.World.Scene.Generation,
    };

    internal bool BelongsTo(Transform transform) =>
        Target == transform || (Target is Component c && !c.IsDestroyed && c.Object.Transform == transform);

    /// <summary>One frame of time; false once the tween is over.</summary>
    internal void Advance(float scaledDelta, float realDelta)
    {
        if (!IsActive) return;
        float dt = RealTime ? realDelta : scaledDelta;
        if (!_started)
        {
            if (_delayLeft > dt) { _delayLeft -= dt; return; }
            dt -= _delayLeft;
            _delayLeft = 0f;
            Begin();
            if (!IsActive) return;
        }
        _elapsed += dt;
        while (IsActive && _elapsed >= Duration - 1e-5f)
        {
            if (_loopsLeft > 0 && --_loopsLeft == 0) { Finish(); return; }
            _elapsed -= Duration;
            if (Duration <= 0f) { Apply(1f); return; }
            Apply(0f);
        }
        if (IsActive) Apply(Easing.Evaluate(Ease, _elapsed / Duration));
    }

    private void Begin()
    {
        _started = true;
        _from = _transform != null ? _transform.LocalScale : new Vector3(_getter!(), 0f, 0f);
        _onStart?.Invoke();
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        Apply(1f);
        _onComplete?.Invoke();
    }

    private void Apply(float eased)
    {
        Vector3 value = _from + (_to - _from) * eased;
        if (_transform != null) _transform.LocalScale = value;
        else _setter!(value.X);
    }
}
