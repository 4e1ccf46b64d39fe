using Moto.Engine.Core;
using Moto.Engine.Diagnostics;

namespace Moto.Engine.Animation;

/// <summary>
/// Evaluates every enabled animator before the inverse-kinematics hooks, and applies the goals
/// those hooks set after the after-all-updates hooks, just before drawing.
/// </summary>
public sealed class AnimationSystem : WorldModule
{
    private readonly List<Animator> _animators = new();

    public IReadOnlyList<Animator> Animators => _animators;

    internal void Add(Animator a)
    {
        if (!_animators.Contains(a)) _animators.Add(a);
    }

    internal void Remove(Animator a) => _animators.Remove(a);

    public override void Animate(float deltaTime)
    {
        for (int i = 0; i < _animators.Count; i++)
        {
            try { _animators[i].Evaluate(deltaTime); }
            catch (Exception e) { Log.Exception(_animators[i], e); }
        }
    }

    public override void AfterLateUpdate(float deltaTime)
    {
        for (int i = 0; i < _animators.Count; i++)
        {
            try { _animators[i].SolveGoals(); }
            catch (Exception e) { Log.Exception(_animators[i], e); }
        }
    }

    public override void ComponentDestroyed(Component component)
    {
        if (component is Animator a) _animators.Remove(a);
    }
}
