/*
 * Builds a sample riding HUD in code, with its numbers written here instead of read from a saved
 * game. Build makes one canvas and hands it to a builder for each screen area; these compose their
 * widgets from the small helpers near the end, which create an object, place its rect and add the
 * visible component. The builders that show live values also store those widgets in a HudLive
 * component on the canvas. From then on HudLive's frame callback drives the fills and texts from
 * the game clock, so the builders must have run before its first frame.
 */
using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.Rendering;
using Moto.Engine.UI;
using Color = Moto.Engine.Maths.Color;
using static Moto.Content.Kit.Pixels;

namespace Moto.Content.Scenes;

/// <summary>The showcase's screen: a ride HUD, a settings panel and a scrolling level list, laid out for 1280×720.</summary>
internal static class ShowcaseHud
{
    private static readonly Color Ink = Rgb(0x1d2433);
    private static readonly Color PanelTint = Rgb(0x27324a, 0.88f);
    private static readonly Color Accent = Rgb(0xffb52e);
    private static readonly Color Green = Rgb(0x4fc25a);

    /// <summary>
    /// These are properties, so each read makes a new Sprite and no two widgets share an instance.
    /// </summary>
    private static Sprite PanelSprite => Sprite.Sliced(Panels.Panel, Panels.SliceBorder);
    private static Sprite ButtonSprite => Sprite.Sliced(Panels.Button, Panels.SliceBorder);
    private static Sprite BarSprite => new(Panels.Bar, null, new Vector4(14f));

    /// <summary>
    /// Creates the canvas and its HudLive first, because the status, top bar and pedal builders
    /// write widget references into it. Settings and levels get only the canvas, since nothing in
    /// them is animated per frame.
    /// </summary>
    public static void Build(Camera camera)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var live = canvas.AddComponent<HudLive>();

        BuildStatus(canvas, live);
        BuildTopBar(canvas, live);
        BuildSettings(canvas);
        BuildLevels(canvas);
        BuildPedals(canvas, live);
    }

    // ---------------------------------------------------------------- ride status

    private static void BuildStatus(SceneObject canvas, HudLive live)
    {
        var panel = Panel(canvas, "Status", new Vector2(0f, 0f), new Vector2(20f, 20f), new Vector2(330f, 92f), PanelTint);
        for (int i = 0; i < 3; i++)
        {
            // Hearts are 42 wide and 48 apart, starting at x = 26, 74 and 122. The last one ends
            // at 164, which leaves room for the coin at 182.
            var heart = Image(panel, "Heart " + (i + 1), Icons.Heart, new Vector2(0f, 0.5f), new Vector2(26f + i * 48f, 0f), new Vector2(42f, 42f), Rgb(0xff4b5c));
            // The third heart is recoloured to faint white so that it reads as a lost life: two of
            // three are left.
            if (i == 2) heart.Color = Rgb(0xffffff, 0.25f);
        }
        Image(panel, "Coin", Icons.Coin, new Vector2(0f, 0.5f), new Vector2(182f, 0f), new Vector2(44f, 44f), Color.White);
        live.Coins = Text(panel, "Coins", "1,250", 34f, new Vector2(0f, 0.5f), new Vector2(234f, 0f), new Vector2(96f, 50f), Color.White, TextAlign.Left, bold: true);
    }

    private static void BuildTopBar(SceneObject canvas, HudLive live)
    {
        var title = Text(canvas, "Level title", "LEVEL 7", 44f, new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(420f, 56f), Color.White, TextAlign.Center, bold: true);
        title.Outline = Rgb(0x1d2433, 0.9f);
        // Text adds a UiRect to the object it creates, so this lookup cannot return null. The same
        // holds for Image and for the other lookups marked with an exclamation mark.
        title.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0f);

        // Track progress: a bar that fills from the left.
        var track = Image(canvas, "Progress", Panels.Bar, new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(420f, 22f), Rgb(0x000000, 0.45f));
        track.Sprite = BarSprite;
        // The zero offset and size are placeholders, as Stretch below fits the fill to its track
        // with a margin of 3. The amount shown is then set through FillAmount, not by resizing the
        // rect.
        var fill = Image(track.Object, "Fill", Panels.Bar, new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero, Accent);
        fill.Sprite = BarSprite;
        fill.GetComponent<UiRect>()!.Stretch(3f);
        fill.FillMethod = FillMethod.Horizontal;
        live.Progress = fill;

        // A round timer that empties clockwise.
        var timer = Image(canvas, "Timer", Panels.Round, new Vector2(0.5f, 0f), new Vector2(300f, 20f), new Vector2(86f, 86f), PanelTint);
        timer.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0f);
        // The ring is a full disc of 72 with a radial fill. The face of 56 is created after it and
        // covers its middle, so only a rim of (72 - 56) / 2 = 8 shows the time left.
        var ring = Image(timer.Object, "Ring", Panels.Round, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72f, 72f), Green);
        ring.FillMethod = FillMethod.Radial360;
        Image(timer.Object, "Face", Panels.Round, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f), Rgb(0x27324a));
        live.Timer = ring;
        live.TimerText = Text(timer.Object, "Time", "0:42", 22f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 30f), Color.White, TextAlign.Center, bold: true);

        RoundButton(canvas, "Pause", Icons.Pause, new Vector2(1f, 0f), new Vector2(-20f, 20f), Accent);
        // Offsets from a right-hand anchor are negative. The pause button takes 72 from the margin
        // of 20, so -104 leaves a gap of 12 between the two buttons.
        RoundButton(canvas, "Settings", Icons.Settings, new Vector2(1f, 0f), new Vector2(-104f, 20f), Rgb(0x5aa0ff));
    }

    // ---------------------------------------------------------------- settings

    private static void BuildSettings(SceneObject canvas)
    {
        // The top offset of 112 clears the round buttons: 20 margin + 72 button + 20 gap. Changing
        // their size means moving this panel too.
        var panel = Panel(canvas, "Settings panel", new Vector2(1f, 0f), new Vector2(-20f, 112f), new Vector2(380f, 470f), PanelTint);
        Text(panel, "Header", "SETTINGS", 30f, new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(300f, 40f), Accent, TextAlign.Center, bold: true)
            .GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0f);

        // The third number is the row's distance from the panel's top. Toggle rows are 48 high and
        // 56 apart; slider rows are 50 high and 60 apart. A new row has to shift those below it by
        // hand, as nothing here lays them out.
        ToggleRow(panel, "Music", Icons.Music, 80f, on: true);
        ToggleRow(panel, "Sound", Icons.Sound, 136f, on: true);
        ToggleRow(panel, "Vibration", Icons.Vibration, 192f, on: false);
        SliderRow(panel, "Volume", 262f, 0.7f);
        SliderRow(panel, "Steering", 322f, 0.35f);

        var buttons = new SceneObject("Buttons", panel);
        buttons.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(340f, 64f));
        TextButton(buttons, "Play", "PLAY", new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(160f, 64f), Green, interactable: true);
        TextButton(buttons, "Shop", "LOCKED", new Vector2(1f, 0.5f), new Vector2(0f, 0f), new Vector2(160f, 64f), Rgb(0x5aa0ff), interactable: false);
    }

    private static void ToggleRow(SceneObject panel, string name, Texture icon, float y, bool on)
    {
        var row = new SceneObject(name, panel);
        row.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(330f, 48f));
        row.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0f);
        Image(row, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(36f, 36f), Color.White);
        Text(row, "Label", name, 26f, new Vector2(0f, 0.5f), new Vector2(54f, 0f), new Vector2(170f, 40f), Color.White, TextAlign.Left);

        var back = Image(row, "Toggle", Panels.Bar, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(84f, 40f), Rgb(0x0d1220, 0.7f));
        back.Sprite = new Sprite(Panels.Bar, null, new Vector4(15f));
        var toggle = back.Object.AddComponent<UiToggle>();
        // Two knobs stand for the two states, a green one at the right end and a grey one at the
        // left. The toggle is given both and picks which to show, so no knob has to be moved.
        var knobOn = Image(back.Object, "On", Panels.Knob, new Vector2(1f, 0.5f), new Vector2(-4f, 0f), new Vector2(34f, 34f), Green);
        var knobOff = Image(back.Object, "Off", Panels.Knob, new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(34f, 34f), Rgb(0xb8bfcc));
        // The knobs are left out of raycasts so that a press on them reaches the toggle's own
        // background.
        knobOn.RaycastTarget = knobOff.RaycastTarget = false;
        toggle.Checkmark = knobOn;
        toggle.OffGraphic = knobOff;
        // The starting state is set after both graphics are assigned, and without raising a change
        // event, since this is set-up and not a choice by the player.
        toggle.SetIsOnWithoutNotify(on);
    }

    private static void SliderRow(SceneObject panel, string name, float y, float value)
    {
        var row = new SceneObject(name, panel);
        row.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(330f, 50f));
        row.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0f);
        Text(row, "Label", name, 22f, new Vector2(0f, 0f), Vector2.Zero, new Vector2(200f, 24f), Rgb(0xc8d2e6), TextAlign.Left);
        var percent = Text(row, "Value", "", 22f, new Vector2(1f, 0f), Vector2.Zero, new Vector2(80f, 24f), Rgb(0xc8d2e6), TextAlign.Right);

        var track = Image(row, "Track", Panels.Bar, new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(310f, 14f), Rgb(0x0d1220, 0.75f));
        // A border of 7 on all four sides suits the track's height of 14: the top and bottom
        // borders meet exactly in the middle.
        track.Sprite = new Sprite(Panels.Bar, null, new Vector4(7f));
        var slider = track.Object.AddComponent<UiSlider>();
        // A pressed scale of 1 keeps the track at its own size while the handle is dragged.
        slider.PressedScale = 1f;
        var fill = Image(track.Object, "Fill", Panels.Bar, Vector2.Zero, Vector2.Zero, Vector2.Zero, Accent);
        fill.Sprite = new Sprite(Panels.Bar, null, new Vector4(7f));
        fill.RaycastTarget = false;
        var handle = Image(track.Object, "Handle", Panels.Knob, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30f, 16f), Color.White);
        handle.RaycastTarget = false;
        slider.Fill = fill.GetComponent<UiRect>();
        slider.Handle = handle.GetComponent<UiRect>();
        // Subscribed before Value is set, so that a change raised by that assignment fills in the
        // label, which was created empty. The value is taken as a fraction from 0 to 1: 0.35
        // becomes 35%.
        slider.Changed += v => percent.Text = $"{MathF.Round(v * 100f)}%";
        slider.Value = value;
    }

    // ---------------------------------------------------------------- level list

    private static void BuildLevels(SceneObject canvas)
    {
        // The top offset of 132 is the status panel's 20 + 92 plus a gap of 20.
        var panel = Panel(canvas, "Levels panel", new Vector2(0f, 0f), new Vector2(20f, 132f), new Vector2(330f, 400f), PanelTint);
        Text(panel, "Header", "LEVELS", 30f, new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(300f, 40f), Accent, TextAlign.Center, bold: true)
            .GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0f);

        var viewport = Image(panel, "Viewport", Panels.Bar, new Vector2(0f, 0f), new Vector2(20f, 66f), new Vector2(260f, 310f), Rgb(0x000000, 0.2f));
        viewport.Sprite = new Sprite(Panels.Bar, null, new Vector4(12f));
        var scroll = viewport.Object.AddComponent<UiScrollView>();
        scroll.Horizontal = false;
        var content = new SceneObject("Content", viewport.Object);
        const int columns = 3, levels = 20;
        const float cell = 84f;
        var contentRect = content.AddComponent<UiRect>();
        // The float cast keeps the partly filled last row: 20 / 3 rounds up to 7 rows, while
        // integer division would give 6. The height is 7 * 84 + 8 = 596 against a viewport of 310,
        // so 286 is left to scroll.
        contentRect.Size = new Vector2(260f, MathF.Ceiling(levels / (float)columns) * cell + 8f);
        scroll.Content = contentRect;
        for (int i = 0; i < levels; i++)
        {
            bool unlocked = i < 8;
            // Column and row come from integer remainder and division, before the multiplication
            // by the cell size. For i = 6 that is column 0, row 2, so the button sits at (8, 176).
            // Buttons are 10 smaller than a cell, which makes the gap.
            var at = new Vector2(8f + i % columns * cell, 8f + i / columns * cell);
            // Index 6 gets the accent colour, matching the LEVEL 7 title. Locked levels pass an
            // empty label, for which TextButton makes no text, so the lock icon has the face to
            // itself.
            var b = TextButton(content, "Level " + (i + 1), unlocked ? (i + 1).ToString() : "", Vector2.Zero, at, new Vector2(cell - 10f, cell - 10f),
                unlocked ? (i == 6 ? Accent : Rgb(0x5aa0ff)) : Rgb(0x6b7385), interactable: unlocked);
            if (!unlocked) Image(b.Object, "Lock", Icons.Lock, new Vector2(0.5f, 0.5f), new Vector2(0f, -3f), new Vector2(34f, 34f), Rgb(0xffffff, 0.9f)).RaycastTarget = false;
        }

        var barTrack = Image(panel, "Scrollbar", Panels.Bar, new Vector2(1f, 0f), new Vector2(-18f, 66f), new Vector2(16f, 310f), Rgb(0x000000, 0.3f));
        barTrack.Sprite = new Sprite(Panels.Bar, null, new Vector4(7f));
        var bar = barTrack.Object.AddComponent<UiScrollbar>();
        bar.Direction = UiDirection.TopToBottom;
        bar.PressedScale = 1f;
        // Created with no size because the scrollbar is handed this rect below as its handle.
        var handle = Image(barTrack.Object, "Handle", Panels.Bar, Vector2.Zero, Vector2.Zero, Vector2.Zero, Rgb(0xc8d2e6));
        handle.Sprite = new Sprite(Panels.Bar, null, new Vector4(7f));
        handle.RaycastTarget = false;
        bar.Handle = handle.GetComponent<UiRect>();
        scroll.VerticalScrollbar = bar;
        // Set last, once the content's size and the scrollbar are in place, because a normalized
        // position is a fraction of the scrollable range.
        scroll.NormalizedPosition = new Vector2(0f, 0.35f);
    }

    // ---------------------------------------------------------------- pedals and speed

    private static void BuildPedals(SceneObject canvas, HudLive live)
    {
        Pedal(canvas, "Brake", Icons.ArrowLeft, new Vector2(0f, 1f), new Vector2(30f, -30f), Rgb(0xff4b5c));
        Pedal(canvas, "Gas", Icons.ArrowRight, new Vector2(1f, 1f), new Vector2(-30f, -30f), Green);

        var gauge = Image(canvas, "Speedometer", Panels.Round, new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(150f, 150f), PanelTint);
        var needle = Image(gauge.Object, "Speed", Panels.Round, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(128f, 128f), Accent);
        needle.FillMethod = FillMethod.Radial360;
        // The face covers the middle of the filled disc as in the timer, leaving a rim of (128 -
        // 102) / 2 = 13 as the speed arc.
        Image(gauge.Object, "Face", Panels.Round, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(102f, 102f), Rgb(0x1d2433));
        live.Speed = needle;
        live.SpeedText = Text(gauge.Object, "Value", "0", 40f, new Vector2(0.5f, 0.5f), new Vector2(0f, -8f), new Vector2(100f, 44f), Color.White, TextAlign.Center, bold: true);
        Text(gauge.Object, "Unit", "km/h", 18f, new Vector2(0.5f, 0.5f), new Vector2(0f, 26f), new Vector2(100f, 24f), Rgb(0xc8d2e6), TextAlign.Center);
    }

    private static void Pedal(SceneObject canvas, string name, Texture icon, Vector2 anchor, Vector2 offset, Color color)
    {
        var pad = Image(canvas, name, Panels.Round, anchor, offset, new Vector2(130f, 130f), color.WithAlpha(0.85f));
        pad.Object.AddComponent<UiPointerHandler>();
        // The icon is left out of raycasts so that a press on the arrow lands on the pad, which
        // holds the pointer handler.
        Image(pad.Object, "Icon", icon, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f), Color.White).RaycastTarget = false;
    }

    // ---------------------------------------------------------------- building blocks

    private static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color tint)
    {
        var img = Image(parent, name, Panels.Panel, anchor, offset, size, tint);
        img.Sprite = PanelSprite;
        img.BorderScale = 0.6f;
        return img.Object;
    }

    /// <summary>
    /// Base of every graphic here. It shows the whole texture unsliced, so callers that need
    /// stretchable borders replace Sprite afterwards, and it returns the image so they can parent
    /// children to its Object.
    /// </summary>
    private static UiImage Image(SceneObject parent, string name, Texture texture, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(anchor, offset, size);
        var img = o.AddComponent<UiImage>();
        img.Sprite = new Sprite(texture);
        img.Color = color;
        return img;
    }

    private static UiText Text(SceneObject parent, string name, string text, float size, Vector2 anchor, Vector2 offset, Vector2 box, Color color, TextAlign align, bool bold = false)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(anchor, offset, box);
        var t = o.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Bold = bold;
        t.Wrap = false;
        return t;
    }

    private static UiButton TextButton(SceneObject parent, string name, string label, Vector2 anchor, Vector2 offset, Vector2 size, Color color, bool interactable)
    {
        var img = Image(parent, name, Panels.Button, anchor, offset, size, color);
        img.Sprite = ButtonSprite;
        img.BorderScale = 0.5f;
        var button = img.Object.AddComponent<UiButton>();
        button.Interactable = interactable;
        // The font size follows the button's height up to 30: a height of 64 gives 26.9, while a
        // level button of 74 would give 31.1 and is capped.
        if (label.Length > 0)
            Text(img.Object, "Label", label, MathF.Min(30f, size.Y * 0.42f), new Vector2(0.5f, 0.5f), new Vector2(0f, -3f), size, Color.White, TextAlign.Center, bold: true);
        return button;
    }

    private static void RoundButton(SceneObject parent, string name, Texture icon, Vector2 anchor, Vector2 offset, Color color)
    {
        var img = Image(parent, name, Panels.Round, anchor, offset, new Vector2(72f, 72f), color);
        img.Object.AddComponent<UiButton>();
        Image(img.Object, "Icon", icon, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f), Color.White).RaycastTarget = false;
    }

    /// <summary>Moves the HUD's numbers so its fills and texts are seen changing.</summary>
    private sealed class HudLive : Component
    {
        /// <summary>
        /// Filled in by the builders after the component is added. OnFrame uses the images and the
        /// timer and speed texts without null checks, so those must be set before the first frame.
        /// </summary>
        public UiText Coins = null!, TimerText = null!, SpeedText = null!;
        public UiImage Progress = null!, Timer = null!, Speed = null!;
        /// <summary>
        /// Last whole numbers written to the texts. Neither value can be -1, so the first frame
        /// writes both.
        /// </summary>
        private int _shownSpeed = -1, _shownSeconds = -1;

        protected override void OnFrame()
        {
            float t = GameTime.Now;
            // Runs from 0.15 up towards 0.65 in 20 seconds, then jumps back; 10 seconds in it is
            // 0.4.
            Progress.FillAmount = 0.15f + 0.5f * (t / 20f % 1f);
            // Division and remainder come before the subtraction, so the fill falls from 1 towards
            // 0 once a minute. At 15 seconds it is 0.75, shown below as 0:45.
            Timer.FillAmount = 1f - t / 60f % 1f;
            // Swings between 0.35 and 0.75, which the factor of 160 below turns into about 56 to
            // 120 km/h.
            Speed.FillAmount = 0.55f + 0.2f * MathF.Sin(t * 0.8f);
            int speed = (int)(Speed.FillAmount * 160f);
            // Text is rebuilt only when the whole number changes, which avoids a new string on
            // every frame; the fills still move smoothly.
            if (speed != _shownSpeed)
            {
                _shownSpeed = speed;
                SpeedText.Text = speed.ToString();
            }
            int seconds = (int)(Timer.FillAmount * 60f);
            if (seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                TimerText.Text = $"0:{seconds:00}";
            }
            Showcase.PublishCounts();
        }
    }
}
