/*
 * Checks the tutorial's task list, its timed auto-advance and the letter-by-letter text, all by
 * stepping frames of a sixtieth of a second. TaskList builds a parent with numbered children and a
 * fader; the tests call the controller, step time and ask Shown which child is active. The task
 * number changes at once while the visible child changes later, so many checks come in pairs just
 * before and just after the expected moment.
 */
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Maths;
using Moto.Engine.UI;
using Moto.Game.Tutorial;

namespace Moto.Game.Tests.Run;

public class TaskListTests : WorldTest
{
    /// <summary>
    /// Converts to whole frames, rounding to the nearest: 1.02 s is 61.2 and runs 61 frames. Waits
    /// in a test add up in frames, so margins below about 0.02 s mean nothing.
    /// </summary>
    private static void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    /// <summary>
    /// Expects a count of at least 1. Just the first child starts active, the fader starts
    /// transparent, and one frame runs so that the controller has started before the test uses it.
    /// </summary>
    private static (TaskController tasks, UiImage fader, SceneObject[] children) TaskList(int count)
    {
        var root = new SceneObject("Tasks");
        var children = Enumerable.Range(1, count).Select(i => new SceneObject("Task" + i, root)).ToArray();
        for (int i = 1; i < count; i++) children[i].SetActive(false);
        var fader = new SceneObject("Fader").AddComponent<UiImage>();
        fader.Color = Color.Black with { A = 0f };
        var tasks = root.AddComponent<TaskController>();
        tasks.Fader = fader;
        Frames(1);
        return (tasks, fader, children);
    }

    /// <summary>
    /// Returns the one-based number of the active child, and fails if none or several are active,
    /// so each use also checks that exactly one task is shown.
    /// </summary>
    private static int Shown(SceneObject[] children)
    {
        Assert.Single(children, c => c.ActiveSelf);
        return Array.FindIndex(children, c => c.ActiveSelf) + 1;
    }

    [Fact]
    public void Each_advance_shows_the_next_task_under_the_fader_about_a_second_later()
    {
        var (tasks, fader, children) = TaskList(3);
        Assert.Same(tasks, TaskController.instance);
        Assert.Equal(1, tasks.CurrentTaskNumber);

        // The 7 does not become the task number: the list moves from 1 to 2.
        tasks.TaskUpdate(7);
        Assert.Equal(2, tasks.CurrentTaskNumber);
        Assert.True(Log.Contains("task updated called"));
        // 63 frames in, the screen is nearly black and the old task is still there; 6 frames later
        // the switch has happened. The change therefore falls between 1.05 s and 1.15 s.
        Seconds(1.05f);
        Assert.Equal(1, Shown(children));
        Assert.True(fader.Color.A > 0.9f);
        Seconds(0.1f);
        Assert.Equal(2, Shown(children));
        Assert.True(Log.Contains("task updated"));

        // Brings the total to 3 s after the call, when the fader must be clear again before the
        // next advance starts.
        Seconds(1.85f);
        Assert.Equal(0f, fader.Color.A, 3);
        tasks.TaskUpdate(1);
        Seconds(1.15f);
        Assert.Equal(3, Shown(children));
    }

    [Fact]
    public void Two_quick_advances_both_land_on_the_task_current_at_switch_time()
    {
        var (tasks, _, children) = TaskList(3);
        tasks.TaskUpdate(1);
        Seconds(0.2f);
        tasks.TaskUpdate(1);
        // Now 1.2 s after the first call but 1.0 s after the second, so only the first switch is
        // due. It already shows task 3, because the number is read at the switch and not at the
        // call.
        Seconds(1.0f);
        Assert.Equal(3, Shown(children));
        // Lets the second switch pass as well; it must not move the list on.
        Seconds(0.4f);
        Assert.Equal(3, Shown(children));
    }

    [Fact]
    public void An_advance_past_the_last_task_keeps_the_last_one_shown()
    {
        var (tasks, _, children) = TaskList(2);
        tasks.TaskUpdate(1);
        tasks.TaskUpdate(1);
        Seconds(1.5f);
        Assert.Equal(2, Shown(children));
    }

    [Fact]
    public void The_delayed_advance_switches_on_a_clear_screen_after_the_extra_wait()
    {
        var (tasks, fader, children) = TaskList(2);
        tasks.TaskUpdateWithDelay(3f);
        // The fade runs to black and back within about 2 s while the old task stays. The switch
        // comes after the extra 3 s: not yet at 295 frames (4.92 s), done at 304 (5.07 s).
        Seconds(1.02f);
        Assert.True(fader.Color.A > 0.95f);
        Seconds(1.0f);
        Assert.Equal(0f, fader.Color.A, 3);
        Seconds(2.9f);
        Assert.Equal(1, Shown(children));
        Seconds(0.15f);
        Assert.Equal(2, Shown(children));
    }

    [Fact]
    public void Auto_update_advances_once_after_its_delay()
    {
        var (tasks, _, children) = TaskList(3);
        var auto = children[0].AddComponent<AutoTaskUpdate>();
        auto.Delay = 4f;
        Seconds(3.9f);
        Assert.Equal(1, tasks.CurrentTaskNumber);
        Seconds(0.2f);
        Assert.Equal(2, tasks.CurrentTaskNumber);
        // A call by hand after the automatic one must not advance again, even after 6 s, which is
        // longer than the delay.
        auto.TaskUpdater();
        Seconds(6f);
        Assert.Equal(2, tasks.CurrentTaskNumber);
        Assert.True(Log.Contains("Enter"));
    }

    [Theory]
    [InlineData("Go")]
    [InlineData("")]
    public void The_typer_shows_a_letter_at_once_and_one_more_per_pause(string text)
    {
        var o = new SceneObject("Typer");
        var shown = o.AddComponent<UiText>();
        shown.Text = "old";
        var typer = o.AddComponent<TextTyper>();
        typer.objective_text = text;
        Frames(1);
        // The old text is gone after one frame, also for an empty objective, where slicing off a
        // first letter would throw.
        Assert.Equal(text.Length > 0 ? text[..1] : "", shown.Text);
        // Six frames are enough for the second letter of "Go", so the pause is at most about 0.1
        // s.
        Seconds(0.1f);
        Assert.Equal(text, shown.Text);
        Assert.Equal(text, typer.message);
    }
}
