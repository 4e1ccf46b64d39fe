/*
 * Checks small scene helpers through what they leave behind: active flags, anchors, the log and
 * recorded draw calls. The switcher, safe-area and life-cycle tests run frames so that the
 * components can act, while the marker test calls DrawMarkers directly with a recording Pen and
 * needs no frame. The life-cycle test depends on the order of events, so it gathers them in one
 * list and compares the whole list.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.UI;
using Moto.Game.Actors;

namespace Moto.Game.Tests.Actors;

/// <summary>The one-of-many switcher, the safe-area panel, the life-cycle actions and the markers.</summary>
public sealed class SceneUtilityTests : WorldTest
{
    /// <summary>
    /// With three items, next from 2 wraps to 0 and previous from 0 wraps to 2; next from 1 gives 2
    /// as the plain case without a wrap.
    /// </summary>
    [Theory]
    [InlineData(2, true, 0)]
    [InlineData(0, false, 2)]
    [InlineData(1, true, 2)]
    public void Show_next_and_previous_wrap_round_the_list(int shown, bool next, int expected)
    {
        var items = Enumerable.Range(0, 3).Select(i => new SceneObject("Item " + i)).ToArray();
        var switcher = new SceneObject("Switcher").AddComponent<UIButton_ShowNext>();
        switcher.GameObjectsList = items;
        switcher.shownGameObjectIndex = shown;
        // The list and index are set after AddComponent, and this frame lets the switcher apply
        // them, leaving only the item at the starting index active.
        Frames(1);
        Assert.Equal(shown, Array.FindIndex(items, i => i.ActiveSelf));
        Assert.Single(items, i => i.ActiveSelf);

        if (next) switcher.SelectNextGameObject();
        else switcher.SelectPreviousGameObject();
        Assert.Equal(expected, switcher.shownGameObjectIndex);
        // Collecting every active index catches a switch that turns the new item on but forgets to
        // turn the old one off.
        Assert.Equal([expected], Enumerable.Range(0, 3).Where(i => items[i].ActiveSelf));
    }

    [Fact]
    public void A_safe_area_panel_on_a_screen_without_notches_covers_it_all()
    {
        Controls.ScreenSize = new Vector2(1600f, 900f);
        Frames(1);
        Runtime.World.BeginBuild();
        var o = new SceneObject("Panel");
        var rect = o.AddComponent<UiRect>();
        // The rectangle starts with anchors that differ from the expected zero and one, so a panel
        // that did nothing would fail the test.
        rect.Place(new Vector2(0.3f), Vector2.Zero, new Vector2(10f));
        o.AddComponent<SafeAreaPanel>();
        new SceneObject("Watcher").AddComponent<SafeAreaDetection>();
        Runtime.World.EndBuild();
        Frames(2);
        Assert.Equal(Vector2.Zero, rect.AnchorMin);
        Assert.Equal(Vector2.One, rect.AnchorMax);
    }

    [Fact]
    public void Life_cycle_actions_run_with_the_component_and_destruction_is_logged_around_its_action()
    {
        var seen = new List<string>();
        Runtime.World.BeginBuild();
        var o = new SceneObject("Crate");
        var b = o.AddComponent<AdventureBehaviour>();
        // The actions are set before EndBuild because the first enable runs as the build ends; set
        // later, they would miss it.
        b.OnEnableAction = c => seen.Add("enable " + c.Name);
        b.OnDisableAction = c => seen.Add("disable " + c.Name);
        // The count is taken while the destroy action runs, so "destroy 1" proves that the log
        // line was written before the action. The spelling has to match the logged text exactly.
        b.OnDestroyAction = c => seen.Add("destroy " + Log.Lines.Count(l => l.Text == "Destoy Crate"));
        Runtime.World.EndBuild();
        o.SetActive(false);
        o.SetActive(true);
        SceneObject.Destroy(o);
        Frames(1);
        // Destroying an active object disables it first, which is why a second disable comes
        // before the destroy.
        Assert.Equal(["enable Crate", "disable Crate", "enable Crate", "disable Crate", "destroy 1"], seen);
        Assert.Contains(Log.Lines, l => l.Text == "Confirm Destoy Crate");
    }

    /// <summary>
    /// Records each drawing call as text in call order and leaves the colour out, so the test pins
    /// down shape, place and size only.
    /// </summary>
    private sealed class Pen : IMarkerPen
    {
        public readonly List<string> Drawn = new();
        public void Line(Vector3 from, Vector3 to, Moto.Engine.Maths.Color color) => Drawn.Add($"line {from} {to}");
        public void Sphere(Vector3 centre, float radius, Moto.Engine.Maths.Color color) => Drawn.Add($"sphere {centre} {radius}");
        public void Box(Vector3 centre, Quaternion rotation, Vector3 size, Moto.Engine.Maths.Color color) => Drawn.Add($"box {centre} {size}");
    }

    [Fact]
    public void Markers_draw_a_ray_half_a_unit_forward_and_their_shape_at_the_object()
    {
        var o = new SceneObject("Marker");
        o.Transform.Position = new Vector3(1f, 2f, 3f);
        var cube = o.AddComponent<GizmoObjects>();
        cube.GSize = 2f;
        var sphere = o.AddComponent<DrawGizmos>();
        sphere.Radius = 0.75f;
        var pen = new Pen();
        cube.DrawMarkers(pen);
        sphere.DrawMarkers(pen);
        // An unrotated object faces along positive Z, so half a unit forward moves 3 to 3.5. The
        // ray comes from the cube marker; the sphere marker adds nothing but its sphere.
        Assert.Equal([$"line {new Vector3(1f, 2f, 3f)} {new Vector3(1f, 2f, 3.5f)}", $"box {new Vector3(1f, 2f, 3f)} {new Vector3(2f)}", $"sphere {new Vector3(1f, 2f, 3f)} 0.75"], pen.Drawn);
    }
}
