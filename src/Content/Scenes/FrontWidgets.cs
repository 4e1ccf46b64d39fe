using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.Rendering;
using Moto.Engine.UI;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

/// <summary>The front-end screens' own building blocks, over the shared <see cref="Widgets"/>: switches, sliders, screens and panels.</summary>
internal static class FrontWidgets
{
    public static readonly Color Night = Pixels.Rgb(0x141b2d);
    public static readonly Color Switch = Pixels.Rgb(0x0d1220);

    private static readonly Lazy<Sprite> RingSprite = new(() => Sprite.Sliced(Panels.FocusRing, Panels.SliceBorder));

    /// <summary>The frame round the keyboard focus; the screens set it as they are built.</summary>
    public static void UseFocusRing() => UiSystem.FocusRing = RingSprite.Value;

    /// <summary>A full-screen screen canvas: the front-end buttons make their own cues through the sound manager.</summary>
    public static SceneObject Screen(string name, int order = 0)
    {
        UseFocusRing();
        Widgets.Click = null;
        var canvas = new SceneObject(name);
        canvas.AddComponent<UiCanvas>().SortOrder = order;
        return canvas;
    }

    /// <summary>A panel over the screen: a shade that keeps the pointer (and the focus) off what lies behind, a card and its ribbon.</summary>
    public static (SceneObject Panel, SceneObject Card) Panel(SceneObject parent, string name, Sprite title, Vector2 size)
    {
        var panel = Widgets.Cover(name, parent);
        Widgets.Backdrop(panel, Widgets.Shade);
        var card = Widgets.Card(panel, size, Widgets.Paper);
        Widgets.Ribbon(card, title, Math.Min(460f, size.X - 80f));
        return (panel, card);
    }

    public static UiText Text(SceneObject parent, string text, float size, float y, float width, float height, Color? color = null) =>
        Widgets.Label("Text", parent, text, size, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(width, height), color ?? Widgets.Ink);

    /// <summary>An on/off switch with an icon and a label, on a row of a card.</summary>
    public static UiToggle Toggle(SceneObject card, string name, string label, Texture icon, float y)
    {
        var row = Widgets.Node(name, card, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(400f, 52f));
        Widgets.Image(Widgets.Node("Icon", row, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(40f)), Widgets.Icon(icon), Widgets.Ink)
            .RaycastTarget = false;
        Widgets.Label("Label", row, label, 28f, new Vector2(0f, 0.5f), new Vector2(62f, -2f), new Vector2(220f, 40f), Widgets.Ink, align: TextAlign.Left);
        var back = Widgets.Image(Widgets.Node("Switch", row, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(92f, 44f)),
            Sprite.Sliced(Panels.Bar, 14f), Switch.WithAlpha(0.75f), 1f);
        var toggle = back.Object.AddComponent<UiToggle>();
        var on = Widgets.Image(Widgets.Node("On", back.Object, new Vector2(1f, 0.5f), new Vector2(-22f, 0f), new Vector2(38f)), new Sprite(Panels.Knob), Widgets.Go);
        var off = Widgets.Image(Widgets.Node("Off", back.Object, new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(38f)), new Sprite(Panels.Knob), Pixels.Rgb(0xb8bfcc));
        on.RaycastTarget = off.RaycastTarget = false;
        toggle.Checkmark = on;
        toggle.OffGraphic = off;
        return toggle;
    }

    /// <summary>A labelled slider with its value in percent, on a row of a card.</summary>
    public static UiSlider Slider(SceneObject card, string name, string label, float y, float min, float max, float value)
    {
        var row = Widgets.Node(name, card, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(400f, 56f));
        // The words sit a little above the row, the track a little low and the knob a little smaller:
        // the knob came up over the bottom of the percent figure.
        var above = new Vector2(0f, -4f);
        Widgets.Label("Label", row, label, 24f, Vector2.Zero, above, new Vector2(260f, 28f), Widgets.Ink, align: TextAlign.Left);
        var percent = Widgets.Label("Value", row, "", 24f, new Vector2(1f, 0f), above, new Vector2(90f, 28f), Widgets.Ink, align: TextAlign.Right);
        var track = Widgets.Image(Widgets.Node("Track", row, new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(380f, 18f)),
            Sprite.Sliced(Panels.Bar, 7f), Switch.WithAlpha(0.6f), 1f);
        var slider = track.Object.AddComponent<UiSlider>();
        slider.PressedScale = 1f;
        var fill = Widgets.Image(Widgets.Node("Fill", track.Object, Vector2.Zero, Vector2.Zero, Vector2.Zero), Sprite.Sliced(Panels.Bar, 7f), Widgets.Sky, 1f);
        fill.RaycastTarget = false;
        var handle = Widgets.Image(Widgets.Node("Handle", track.Object, new Vector2(0.5f), Vector2.Zero, new Vector2(30f)), new Sprite(Panels.Knob), Color.White);
        handle.RaycastTarget = false;
        slider.Fill = fill.GetComponent<UiRect>();
        slider.Handle = handle.GetComponent<UiRect>();
        slider.Min = min;
        slider.Max = max;
        slider.SetValueWithoutNotify(value);
        percent.Object.AddComponent<SliderPercent>().Slider = slider;
        return slider;
    }
}

/// <summary>Shows a slider's position in percent, whoever moved it.</summary>
internal sealed class SliderPercent : Component
{
    public UiSlider? Slider;
    private int _shown = -1;

    protected override void OnFrame()
    {
        if (Slider == null) return;
        int percent = (int)MathF.Round(Slider.NormalizedValue * 100f);
        if (percent == _shown) return;
        _shown = percent;
        GetComponent<UiText>()!.Text = percent + "%";
    }
}
