using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Rendering;
using Moto.Engine.UI;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

/// <summary>The gameplay screens' building blocks: placed nodes, panels, labels, buttons and held pads.</summary>
internal static class Widgets
{
    public static readonly Color Ink = Pixels.Rgb(0x1d2433);
    public static readonly Color Paper = Pixels.Rgb(0xfdf8ee);
    public static readonly Color Accent = Pixels.Rgb(0xffb627);
    public static readonly Color Go = Pixels.Rgb(0x3fbf5f);
    public static readonly Color Warn = Pixels.Rgb(0xe5484d);
    public static readonly Color Sky = Pixels.Rgb(0x3a86ff);
    public static readonly Color Shade = new(0.03f, 0.05f, 0.1f, 0.62f);

    private static readonly Lazy<Sprite> PanelSprite = new(() => Sprite.Sliced(Panels.Panel, Panels.SliceBorder));
    private static readonly Lazy<Sprite> ButtonSprite = new(() => Sprite.Sliced(Panels.Button, Panels.SliceBorder));
    private static readonly Lazy<Sprite> RoundSprite = new(() => new Sprite(Panels.Round));
    private static readonly Lazy<Sprite> BarSprite = new(() => Sprite.Sliced(Panels.Bar, 14f));

    public static Sprite Panel => PanelSprite.Value;
    public static Sprite Round => RoundSprite.Value;
    public static Sprite Bar => BarSprite.Value;
    public static Sprite Icon(Texture icon) => new(icon);

    /// <summary>The click every button of these screens makes: a sound of the running world's scene, gone with it.</summary>
    public static AudioSource? Click
    {
        get => Runtime.World.ModuleIfPresent<ClickSound>()?.Source is { IsDestroyed: false } source ? source : null;
        set => Runtime.World.Module<ClickSound>().Source = value;
    }

    private sealed class ClickSound : WorldModule
    {
        public AudioSource? Source { get; set; }
    }

    public static SceneObject Node(string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(anchor, offset, size);
        return o;
    }

    public static SceneObject Cover(string name, SceneObject parent, float inset = 0f)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch(inset);
        return o;
    }

    public static UiImage Image(SceneObject o, Sprite? sprite, Color color, float borderScale = 0.5f)
    {
        var image = o.AddComponent<UiImage>();
        image.Sprite = sprite;
        image.Color = color;
        image.BorderScale = borderScale;
        return image;
    }

    /// <summary>A full-screen shade that also keeps the pointer off what lies behind.</summary>
    public static void Backdrop(SceneObject parent, Color color) => Image(Cover("Backdrop", parent), null, color);

    public static UiText Label(string name, SceneObject parent, string text, float size, Vector2 anchor, Vector2 offset, Vector2 box,
        Color? color = null, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var t = Node(name, parent, anchor, offset, box).AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color ?? Ink;
        t.Bold = bold;
        t.Alignment = align;
        return t;
    }

    /// <summary>A dialog card centred on the screen.</summary>
    public static SceneObject Card(SceneObject parent, Vector2 size, Color tint)
    {
        var card = Node("Panel", parent, new Vector2(0.5f), Vector2.Zero, size);
        Image(card, Panel, tint);
        return card;
    }

    /// <summary>A ribbon across the top of a card with the dialog's title on it.</summary>
    public static UiImage Ribbon(SceneObject card, Sprite sprite, float width)
    {
        var ribbon = Node("Title", card, new Vector2(0.5f, 0f), new Vector2(0f, -28f), new Vector2(width, width / 4f));
        var image = Image(ribbon, sprite, Color.White);
        image.Sliced = false;
        image.PreserveAspect = true;
        return image;
    }

    public static UiButton Button(string name, SceneObject parent, string label, Color color, Vector2 anchor, Vector2 offset, Vector2 size, Action onClick)
    {
        var o = Node(name, parent, anchor, offset, size);
        Image(o, ButtonSprite.Value, color);
        var b = o.AddComponent<UiButton>();
        // The click of the content being built: the scene holds more than one.
        var click = Click;
        b.Click += () =>
        {
            click?.Play();
            onClick();
        };
        var t = Label("Label", o, label, size.Y * 0.42f, new Vector2(0.5f), new Vector2(0f, -3f), size - new Vector2(16f, 0f), Color.White, bold: true);
        t.Shadow = new Color(0f, 0f, 0f, 0.45f);
        return b;
    }

    public static UiButton IconButton(string name, SceneObject parent, Texture icon, Color color, Vector2 anchor, Vector2 offset, float size, Action onClick)
    {
        var o = Node(name, parent, anchor, offset, new Vector2(size));
        Image(o, Round, color);
        var b = o.AddComponent<UiButton>();
        // The click of the content being built: the scene holds more than one.
        var click = Click;
        b.Click += () =>
        {
            click?.Play();
            onClick();
        };
        Image(Node("Icon", o, new Vector2(0.5f), new Vector2(0f, -2f), new Vector2(size * 0.5f)), Icon(icon), Color.White).RaycastTarget = false;
        return b;
    }

    /// <summary>A popup over the whole screen: a title, a message and a row of buttons, hidden until shown.</summary>
    public static SceneObject Popup(SceneObject parent, string name, string title, string text, params (string Name, string Label, Color Color, Action Click)[] buttons)
    {
        var popup = Cover(name, parent);
        Backdrop(popup, Shade);
        // Top-anchored: each offset is the top edge of its box.
        var card = Card(popup, new Vector2(640f, 330f), Paper);
        Label("Title", card, title, 40f, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(580f, 56f), Ink, bold: true);
        Label("Message", card, text, 26f, new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(560f, 120f), Ink);
        ButtonRow(card, new Vector2(180f, 70f), -52f, buttons);
        popup.SetActive(false);
        return popup;
    }

    /// <summary>A row of buttons along the bottom of a card, spread evenly, their centres <paramref name="y"/> from its bottom edge.
    /// The last, the way on, takes the keyboard's focus when the card shows.</summary>
    public static UiButton[] ButtonRow(SceneObject card, Vector2 size, float y, params (string Name, string Label, Color Color, Action Click)[] buttons)
    {
        const float gap = 20f;
        float width = buttons.Length * size.X + (buttons.Length - 1) * gap;
        var made = new UiButton[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            float x = -width / 2f + size.X / 2f + i * (size.X + gap);
            made[i] = Button(b.Name, card, b.Label, b.Color, new Vector2(0.5f, 1f), new Vector2(x, y), size, b.Click);
        }
        if (made.Length > 0) made[^1].DefaultFocus = true;
        return made;
    }
}
