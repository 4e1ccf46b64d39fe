/*
 * Runs tweens frame by frame, at sixty frames to the second, and checks their values, timing and
 * endings. Most use linear easing so that a value part-way can be worked out from the frame count.
 * The rest cover what ends a tween early: a kill, a destroyed object or a change of scene, none of
 * which may call the completion action.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Tweening;

namespace Moto.Engine.Tests.Tweening;

public class TweenTests : WorldTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test tweens its own object.
    /// </summary>
    private readonly Transform _t = new SceneObject("pop").Transform;

    [Fact]
    public void A_scale_tween_reaches_its_target_after_the_duration_and_completes_once()
    {
        _t.LocalScale = Vector3.Zero;
        int completed = 0;
        Tween.Scale(_t, Vector3.One, 0.5f).SetEase(Ease.Linear).OnComplete(() => completed++);

        // 15 frames are 0.25 s, half of the duration.
        Frames(15);
        Assert.Equal(0.5f, _t.LocalScale.X, 3);
        Frames(15);
        Assert.Equal(Vector3.One, _t.LocalScale);
        // Ten frames past the end would show a completion that fires twice.
        Frames(10);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_delay_holds_the_start_action_and_the_start_value_is_taken_when_it_starts()
    {
        _t.LocalScale = Vector3.One;
        // A value the scale never takes, so it shows that the start action has not run.
        float scaleAtStart = -1f;
        var tween = Tween.Scale(_t, new Vector3(3f), 1f).SetDelay(1f).SetEase(Ease.Linear).OnStart(() => scaleAtStart = _t.LocalScale.X);

        Frames(30);
        _t.LocalScale = new Vector3(2f);
        // Frame 59 is the last one inside the 60-frame delay. By frame 90 the tween is half-way
        // from 2, the scale set during the delay, to 3, hence 2.5; starting from the scale at
        // creation would give 2.
        Frames(29);
        Assert.Equal(-1f, scaleAtStart);
        Frames(31);
        Assert.Equal(2f, scaleAtStart);
        Assert.Equal(2.5f, _t.LocalScale.X, 2);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void Tweens_run_on_scaled_time_unless_asked_for_real_time()
    {
        _t.LocalScale = Vector3.Zero;
        float value = 0f;
        var scaled = Tween.Scale(_t, Vector3.One, 0.5f);
        var real = Tween.Value(() => value, v => value = v, 1f, 0.5f).SetRealTime();
        GameTime.Scale = 0f;

        // 40 frames are 0.67 s of real time, enough for the 0.5 s tween that ignores the zero
        // scale.
        Frames(40);

        Assert.Equal(0f, _t.LocalScale.X);
        Assert.True(scaled.IsActive);
        Assert.Equal(1f, value);
        Assert.True(real.IsComplete);
    }

    [Fact]
    public void A_countdown_chain_of_eight_tweens_ends_on_the_frame_the_durations_add_up_to()
    {
        int finishedAt = -1;
        int frame = 0;
        // Each completion starts the next tween. The delay of 5 s and eight tweens of 0.5 s make 9
        // s, or 540 frames. One frame of slack is allowed in all, so losing a frame at each
        // hand-over would fail. The last tween, i = 7, is odd and ends at zero scale.
        void Step(int i)
        {
            if (i == 8) { finishedAt = frame; return; }
            var tween = Tween.Scale(_t, i % 2 == 0 ? Vector3.One : Vector3.Zero, 0.5f).SetEase(i == 0 ? Ease.InElastic : Ease.InExpo);
            if (i == 0) tween.SetDelay(5f);
            tween.OnComplete(() => Step(i + 1));
        }
        Step(0);

        // The limit stops the loop if the chain breaks; finishedAt is then still -1 and the range
        // check fails.
        while (finishedAt < 0 && frame < 1000)
        {
            frame++;
            Runtime.Frame(Frame);
        }
        Assert.InRange(finishedAt, 540, 541);
        Assert.Equal(Vector3.Zero, _t.LocalScale);
    }

    [Theory]
    [InlineData(2, 60, false)]
    [InlineData(-1, 600, true)]
    public void Loops_restart_from_the_start_value(int loops, int frames, bool stillActive)
    {
        _t.LocalScale = Vector3.One;
        var tween = Tween.Scale(_t, new Vector3(1.25f, 1f, 1f), 0.5f).SetEase(Ease.Linear).SetLoops(loops);
        // Frame 45 is 0.75 s, half-way through the second pass: 1 + 0.25 × 0.5 = 1.125. Two loops
        // end at frame 60, while -1 goes on without end.
        Frames(45);
        Assert.Equal(1.125f, _t.LocalScale.X, 3);
        Frames(frames - 45);
        Assert.Equal(stillActive, tween.IsActive);
    }

    [Fact]
    public void Killing_the_tweens_of_a_transform_stops_them_where_they_stand_without_completing()
    {
        _t.LocalScale = Vector3.One;
        bool completed = false;
        float alpha = 1f;
        // A component on the same object serves as the second tween's target, so killing by
        // transform must find that tween too and return 2.
        var widget = _t.Object.AddComponent<Marker>();
        Tween.Scale(_t, new Vector3(2f), 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        Tween.Value(() => alpha, a => alpha = a, 0f, 1f, widget).SetEase(Ease.Linear);
        var other = Tween.Scale(new SceneObject("other").Transform, Vector3.Zero, 1f);
        Frames(30);

        Assert.Equal(2, Tween.Kill(_t));
        float stoodAt = _t.LocalScale.X;
        Frames(60);

        Assert.Equal(stoodAt, _t.LocalScale.X);
        Assert.Equal(0.5f, alpha, 2);
        Assert.False(completed);
        // The tween on another object was not touched and has had 90 frames for its one second.
        Assert.True(other.IsComplete);
    }

    /// <summary>
    /// An empty component, there only to give a tween something to belong to.
    /// </summary>
    private sealed class Marker : Component;

    [Fact]
    public void A_tween_on_a_destroyed_object_ends_quietly()
    {
        var tween = Tween.Scale(_t, Vector3.Zero, 1f);
        SceneObject.Destroy(_t.Object);
        Frames(5);
        Assert.False(tween.IsActive);
        Assert.Empty(Diagnostics.Log.Problems);
    }

    [Fact]
    public void A_tween_made_without_a_target_ends_with_the_scene_that_made_it()
    {
        // A fader's fade whose completion starts a routine on the scene's task list: after a reload
        // it would call into the destroyed list.
        SceneObject? owner = null;
        Scenes.SetBuildList([new SceneEntry(0, "level", () => owner = new SceneObject("Tasks"))]);
        Scenes.LoadNow(0);
        float alpha = 0f;
        bool completed = false;
        var fade = Tween.Value(() => alpha, a => alpha = a, 1f, 0.5f).OnComplete(() => completed = true);
        // Its 5 s outlast the test, so only the scene change could end it. The target belongs to
        // the first owner; the reload runs the scene's builder again and points the variable at a
        // new object.
        var survivor = Tween.Value(() => 0f, _ => { }, 1f, 5f, target: owner!.AddComponent<Marker>());
        owner.KeepAcrossScenes();
        // Ten frames are 0.17 s, so the half-second fade is still under way when the scene is
        // reloaded.
        Frames(10);

        Scenes.Load(0);
        Frames(60);
        Assert.False(fade.IsActive);
        Assert.False(completed);
        Assert.True(survivor.IsActive); // a tween on an object that lives on keeps going

        var next = Tween.Value(() => alpha, a => alpha = a, 0f, 0.1f);
        Frames(10);
        Assert.True(next.IsComplete); // the new scene's own tweens run
    }

    [Theory]
    [InlineData(Ease.Default)]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InElastic)]
    [InlineData(Ease.InExpo)]
    [InlineData(Ease.InOutFlash)]
    public void Every_ease_starts_at_0_ends_at_1_and_changes_smoothly(Ease ease)
    {
        // The ends must be exact, with no tolerance, so a finished tween lands on its target
        // value.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.True(MathF.Abs(Easing.Evaluate(ease, 0.001f)) < 0.01f);
        Assert.True(MathF.Abs(1f - Easing.Evaluate(ease, 0.999f)) < 0.05f);
    }
}
