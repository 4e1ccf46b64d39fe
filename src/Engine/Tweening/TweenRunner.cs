/*
 * Holds the list that each Tween joins in its constructor and that Tween's static Kill methods
 * search. AfterUpdate advances the tweens, then compacts the list. Killing only marks a tween
 * inactive, so indexes stay valid when a callback adds or kills tweens during a loop.
 */
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;

namespace Moto.Engine.Tweening;

/// <summary>Advances the world's tweens once per frame, after the routines and delayed calls.</summary>
internal sealed class TweenRunner : WorldModule
{
    private readonly List<Tween> _tweens = new();

    public int ActiveCount { get; private set; }

    public void Add(Tween tween) => _tweens.Add(tween);

    public override void AfterUpdate(float deltaTime)
    {
        float real = World.Time.RealDeltaTime;
        // Tweens made by a callback this frame start counting next frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            // Checked before advancing, so a tween never writes to a destroyed target; this plain
            // Kill runs no completion.
            if (t.IsOrphaned) { t.Kill(); continue; }
            try { t.Advance(deltaTime, real); }
            catch (Exception e)
            {
                Log.Error($"Tween on {t.Target} failed: {e.GetType().Name}: {e.Message}");
                // A throwing getter, setter or callback ends its own tween, and the loop goes on
                // with the rest.
                t.Kill();
            }
        }
        int kept = 0;
        // Packs active tweens forward in order: [A, dead, B] becomes [A, B, B] with kept 2, and
        // the tail is cut. Runs to the current Count, so tweens added this frame survive.
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].IsActive) _tweens[kept++] = _tweens[i];
        if (kept < _tweens.Count) _tweens.RemoveRange(kept, _tweens.Count - kept);
        ActiveCount = kept;
    }

    public int Kill(Transform transform, bool complete)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !t.BelongsTo(transform)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int Kill(object target, bool complete)
    {
        // A transform typed as object must also reach its components' tweens, which the equality
        // test below would miss.
        if (target is Transform transform) return Kill(transform, complete);
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !Equals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }
}
