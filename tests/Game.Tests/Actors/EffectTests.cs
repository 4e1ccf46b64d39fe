/*
 * Runs the visual effects on tiny scenes and checks their fields, materials and scales after a
 * fixed number of frames. Built makes each fixture inside a BeginBuild and EndBuild pair, so a
 * test can set a component's fields before the component goes live. Frames then advances the clock
 * at 60 frames to the second, which is how expected values such as 0.8 or 0.75 follow from frame
 * counts. Mesh gives a renderer a named shared material, and the tests use it to see whether an
 * effect wrote to the shared material or to the renderer's own.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;
using Moto.Engine.UI;
using Moto.Game.Actors;

namespace Moto.Game.Tests.Actors;

/// <summary>Fades, blinking, flashing, pop-in and random skins on small fixtures.</summary>
public sealed class EffectTests : WorldTest
{
    /// <summary>
    /// The order matters: fields set inside the build function are in place before EndBuild.
    /// Setting them on the returned object instead would come after the component has been enabled.
    /// </summary>
    private static T Built<T>(Func<T> build)
    {
        Runtime.World.BeginBuild();
        var made = build();
        Runtime.World.EndBuild();
        return made;
    }

    private static MeshRenderer Mesh(SceneObject on)
    {
        var r = on.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material("shared");
        return r;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_fade_in_reaches_full_alpha_after_five_seconds_of_scaled_time_and_stays(float timeScale)
    {
        // Two renderers under one group show that the fade collects every child, not just the
        // first.
        var fade = Built(() =>
        {
            var group = new SceneObject("Group");
            for (int i = 0; i < 2; i++) Mesh(new SceneObject("Part " + i, group));
            var f = group.AddComponent<SetAlpha>();
            f.fadeType = FadeType.FadeIn;
            f.skinType = SkinType.MeshRenderer;
            return f;
        });
        // This frame runs before the scale changes, so even the frozen case may fade by one frame,
        // 1/60 s out of 5 s or about 0.003. The 0.02 tolerance absorbs it.
        Frames(1);
        GameTime.Scale = timeScale;
        Frames(60 * 4);
        // Four of five seconds is 0.8 at normal speed; a scale of 0 leaves the fade at 0 however
        // many frames run.
        float expectedAt4 = timeScale * 0.8f;
        Assert.Equal(expectedAt4, fade.Offset, 0.02f);
        Frames(60 * 2);
        // Six seconds have now passed, one more than the fade needs, so a value of 1 also shows
        // that it stops there rather than running on to 1.2.
        Assert.Equal(timeScale == 0f ? 0f : 1f, fade.Offset, 0.02f);
        Assert.Equal(2, fade.MeshRendererColor.Length);
        Assert.All(fade.MeshRendererColor, r => Assert.Equal(fade.Offset, r!.Material!.Color.A, 0.001f));
    }

    [Fact]
    public void A_fade_of_neither_kind_never_touches_the_colour()
    {
        var part = Built(() =>
        {
            var group = new SceneObject("Group");
            var r = Mesh(new SceneObject("Part", group));
            var f = group.AddComponent<SetAlpha>();
            // 7 stands for neither kind of fade. Offset is set to 0.3 so that a stray write would
            // show as an alpha of 0.3 instead of 1.
            f.fadeType = (FadeType)7;
            f.Offset = 0.3f;
            return r;
        });
        Frames(60);
        Assert.Equal(1f, part.SharedMaterial!.Color.A);
        Assert.Equal("shared", part.SharedMaterial.Name);
    }

    [Fact]
    public void The_colour_blinker_goes_grey_to_white_in_a_second_and_back_in_the_next_starting_with_a_swap_when_made_late()
    {
        Frames(90); // made 1.5 s into the run: its clock reference is 0
        var blinker = Built(() =>
        {
            var o = new SceneObject("Lamp");
            Mesh(o);
            return o.AddComponent<ColorBlinker>();
        });
        // The clock reference is 0 and the time is past 1.5 s, more than the one-second leg, so
        // the very first frame swaps the ends and grey becomes the target.
        Frames(1);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), blinker.endColor); // swapped at once
        Frames(30);
        // Half a second from white (1) towards grey (0.5) gives 0.75.
        Assert.Equal(0.75f, blinker.material!.Color.R, 0.03f);
        // 31 frames rather than 30 carry the leg past its full second, so the next swap has surely
        // happened when endColor is read.
        Frames(31);
        Assert.Equal(Color.White, blinker.endColor);
        Frames(30);
        Assert.Equal(0.75f, blinker.material.Color.R, 0.03f);
    }

    [Fact]
    public void The_flasher_drives_a_light_and_a_ui_group_on_the_same_object_every_frame()
    {
        var (light, group) = Built(() =>
        {
            var o = new SceneObject("Beacon");
            var l = o.AddComponent<Light>();
            var g = o.AddComponent<UiGroup>();
            o.AddComponent<flasher>().speed = 1f;
            return (l, g);
        });
        Frames(15); // a quarter of the wave
        // The expected values come from the same clock the component reads. At about 0.25 s p is
        // 0.25, giving an intensity of 0.5 and an alpha of 0.55.
        float p = Mathx.PingPong(GameTime.Now, 1f);
        Assert.Equal(2f * p, light.Intensity, 0.01f);
        Assert.Equal(0.4f + 0.6f * p, group.Alpha, 0.01f);
    }

    [Fact]
    public void Children_pop_in_one_after_another_and_no_children_is_no_pop()
    {
        var (parent, children) = Built(() =>
        {
            var o = new SceneObject("Buttons");
            var kids = Enumerable.Range(0, 3).Select(i => new SceneObject("Button " + i, o)).ToArray();
            o.AddComponent<SerialSize_Glide>();
            return (o, kids);
        });
        var empty = Built(() => new SceneObject("Empty").AddComponent<SerialSize_Glide>());
        Frames(1);
        // The in-elastic curve winds up around nothing before it grows.
        Assert.All(children, c => Assert.True(c.Transform.LocalScale.Length() < 0.01f));
        Frames(10);
        // After 11 frames all three children have been started, though none needs to be at full
        // size yet.
        Assert.Equal(3, parent.GetComponent<SerialSize_Glide>()!.CurrentCount);
        Frames(60 * 2 + 10);
        // The comparison is exact, so the effect must end on a scale of precisely one and not
        // merely close to it.
        Assert.All(children, c => Assert.Equal(Vector3.One, c.Transform.LocalScale));
        Assert.Equal(0, empty.MaxCount);
        Assert.Equal(0, empty.CurrentCount);
    }

    [Fact]
    public void Scale_on_enable_grows_from_nothing_to_full_size_in_three_seconds()
    {
        var o = Built(() =>
        {
            var card = new SceneObject("Card");
            card.AddComponent<ScaleOnEnable>();
            return card;
        });
        Frames(1);
        Assert.True(o.Transform.LocalScale.Length() < 0.01f);
        // About 1.5 of the 3 seconds have passed; the wide range allows for the shape of the curve
        // around the half-way point.
        Frames(90);
        Assert.InRange(o.Transform.LocalScale.X, 0.3f, 0.7f);
        Frames(100);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
    }

    [Fact]
    public void A_random_texture_with_one_choice_always_shows_it_on_its_own_material()
    {
        var only = new Texture("only", 2, 2);
        Material shared = null!;
        var r = Built(() =>
        {
            var o = new SceneObject("Crate");
            var mesh = Mesh(o);
            // The shared material is kept here, before the component can give the renderer one of
            // its own; the null above only satisfies the compiler until this runs.
            shared = mesh.SharedMaterial!;
            o.AddComponent<RandomTexture>().textures = [only];
            return mesh;
        });
        Frames(1);
        Assert.Same(only, r.Material!.MainTexture);
        // The texture must not reach the shared material, or every other object using it would
        // change too.
        Assert.Null(shared.MainTexture);
    }
}
