/*
 * Builds the riding HUD as one canvas of scene objects and ties it to a BikeCamera in both
 * directions. The camera receives the needle, boost bar and texts to write to, while the buttons
 * call the camera's own methods. Controls that are held are also listed for OnScreenControls; taps
 * are wired to a click and nothing more. Build runs once per HUD and makes a new canvas on each
 * call. Offsets start from the anchor with Y running down, so controls at the bottom right use
 * negative offsets to move into the screen.
 */
using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.Rendering;
using Moto.Engine.UI;
using Moto.Game.Bike;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Models;

/// <summary>
/// The ride HUD (speed, gear, tachometer, boost bar) and the on-screen controls, wired to a bike
/// camera: pedals and steering buttons hold while pressed, the rest are taps.
/// </summary>
public static class BikeHud
{
    public const string CanvasName = "BikeHud";

    public static SceneObject Build(BikeCamera camera)
    {
        var canvas = new SceneObject(CanvasName);
        canvas.AddComponent<UiCanvas>().Navigation = false; // the pedals are for the mouse; the keys ride

        // Tachometer on the right, above the throttle column, clear of the bike and the road under it:
        // dial, needle, speed and gear in the middle, boost bar below.
        var dial = Image("Tachometer", canvas, new Vector2(1f, 1f), new Vector2(-40f, -300f), new Vector2(150f, 150f), new Color(0.05f, 0.06f, 0.08f, 0.7f), Panels.Round);
        // The needle turns about its rectangle's centre, so it is drawn on the upper half of a texture
        // twice its length, centred on the hub.
        var needle = Image("Needle", dial.Object, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8f, 132f), new Color(1f, 0.35f, 0.2f), NeedleTexture());
        // The dial's texts are placed from its centre: speed 20 below, its unit 48 below and the
        // gear 26 above.
        var speed = Text("Speed", dial.Object, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(140f, 46f), 40f);
        Text("Unit", dial.Object, new Vector2(0.5f, 0.5f), new Vector2(0f, 48f), new Vector2(140f, 22f), 15f).Text = "km/h";
        var gear = Text("Gear", dial.Object, new Vector2(0.5f, 0.5f), new Vector2(0f, -26f), new Vector2(70f, 40f), 30f);

        var barBack = Image("BoostBack", canvas, new Vector2(1f, 1f), new Vector2(-35f, -280f), new Vector2(160f, 12f), new Color(0f, 0f, 0f, 0.55f), null);
        // Anchored to the left middle of its backing and inset by 2: 2 + 156 + 2 makes the
        // backing's 160, and 2 + 8 + 2 its 12.
        var bar = Image("Boost", barBack.Object, new Vector2(0f, 0.5f), new Vector2(2f, 0f), new Vector2(156f, 8f), new Color(0.2f, 0.75f, 1f), null);

        // Replaces the camera's whole UI object, so every reference the camera should write to has
        // to be set here. The unit label is fixed and is not passed.
        camera.BikeUI = new BikeCamera.BikeUIClass
        {
            tachometerNeedle = needle.Object.GetComponent<UiImage>(),
            barShiftGUI = bar.Object.GetComponent<UiImage>(),
            speedText = speed,
            GearText = gear,
        };

        // Driving controls: brake/reverse and steering on the left, throttle, handbrake and boost on the right.
        var shown = canvas.AddComponent<OnScreenControls>();
        shown.Camera = camera;
        var held = new List<OnScreenControls.Control>();
        // Creates a control and records it in one call, so a button made through Hold cannot be
        // missing from the list. The order of calls becomes the order in Controls.
        void Hold(string name, OnScreenInput input, Vector2 anchor, Vector2 offset, Vector2 size, Glyph glyph, Action down, Action up) =>
            held.Add(HoldControl(canvas, name, input, anchor, offset, size, glyph, down, up));
        // Pressing sends full input and releasing sends zero. The release action is required:
        // without it the last value would stay in force after the button is let go.
        Hold("Brake", OnScreenInput.Brake, new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(120f, 150f), Icons.ArrowDown,
            () => camera.BikeAccelBack(-1f), () => camera.BikeAccelBack(0f));
        Hold("SteerLeft", OnScreenInput.SteerLeft, new Vector2(0f, 1f), new Vector2(180f, -40f), new Vector2(110f, 110f), Icons.ArrowLeft,
            () => camera.BikeSteer(-1f), () => camera.BikeSteer(0f));
        Hold("SteerRight", OnScreenInput.SteerRight, new Vector2(0f, 1f), new Vector2(310f, -40f), new Vector2(110f, 110f), Icons.ArrowRight,
            () => camera.BikeSteer(1f), () => camera.BikeSteer(0f));
        Hold("Throttle", OnScreenInput.Throttle, new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(120f, 150f), Icons.ArrowUp,
            () => camera.BikeAccelForward(1f), () => camera.BikeAccelForward(0f));
        // Buttons with no icon pass a string, which converts to a Glyph just as a texture does.
        Hold("HandBrake", OnScreenInput.HandBrake, new Vector2(1f, 1f), new Vector2(-180f, -40f), new Vector2(100f, 100f), "HAND\nBRAKE",
            () => camera.BikeHandBrake(true), () => camera.BikeHandBrake(false));
        // The boost button drives BikeShift; the call has nothing to do with changing gear here.
        Hold("Boost", OnScreenInput.Boost, new Vector2(1f, 1f), new Vector2(-180f, -160f), new Vector2(100f, 100f), "BOOST",
            () => camera.BikeShift(true), () => camera.BikeShift(false));
        // The array is a snapshot, so a control held after this point would not reach
        // OnScreenControls.
        shown.Controls = held.ToArray();
        // Taps are not part of Controls, so the alpha chosen by StartsShown does not apply to
        // them.
        Tap(canvas, "Reset", new Vector2(1f, 0f), new Vector2(-30f, 30f), "RESET", camera.RestBike);
        Tap(canvas, "Camera", new Vector2(1f, 0f), new Vector2(-130f, 30f), "CAM", camera.CameraSwitch);
        return canvas;
    }

    /// <summary>
    /// Alpha is zero in the lower half and rises from the hub over a short stretch: (0.5 - v) * 40
    /// reaches 1 at v = 0.475. Across the width it falls from 1 in the middle to 0.5 at the edges,
    /// so u = 0.25 gives 0.75 along the solid part.
    /// </summary>
    private static Texture NeedleTexture() => Pixels.Fill("HudNeedle", 8, 128, (u, v) =>
        v < 0.5f ? Color.White.WithAlpha(Math.Clamp((0.5f - v) * 40f, 0f, 1f) * (1f - MathF.Abs(u - 0.5f))) : Color.White.WithAlpha(0f));

    /// <summary>What a control shows: an icon, or a short label where no icon fits.</summary>
    private readonly record struct Glyph(Texture? Icon, string? Label)
    {
        /// <summary>
        /// The two conversions fill one field and leave the other null, and Button relies on that
        /// when it picks an icon or a label.
        /// </summary>
        public static implicit operator Glyph(Texture icon) => new(icon, null);
        public static implicit operator Glyph(string label) => new(null, label);
    }

    /// <summary>
    /// Makes decoration that ignores the pointer, so it cannot take presses meant for the controls.
    /// A null texture leaves the sprite unset, as the two boost bar rectangles want.
    /// </summary>
    private static Transform Image(string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size, Color color, Texture? texture)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(anchor, offset, size);
        var image = o.AddComponent<UiImage>();
        image.Color = color;
        if (texture != null) image.Sprite = new Sprite(texture);
        image.RaycastTarget = false;
        return o.Transform;
    }

    private static UiText Text(string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(anchor, offset, size);
        var text = o.AddComponent<UiText>();
        text.FontSize = fontSize;
        text.Bold = true;
        return text;
    }

    // Pedals are pale glass over the road; taps (reset, camera) are dark discs so they read against the sky.
    private static readonly Color PedalBack = new(1f, 1f, 1f, 0.28f);
    private static readonly Color TapBack = new(0.05f, 0.06f, 0.08f, 0.72f);

    /// <summary>
    /// Makes the background and the face, but no behaviour; HoldControl and Tap add the pointer
    /// handling. Pedals have various shapes and use a sliced sprite so their corners keep their
    /// form, while taps are square and use the plain disc.
    /// </summary>
    private static SceneObject Button(SceneObject canvas, string name, Vector2 anchor, Vector2 offset, Vector2 size, Glyph glyph, bool tap = false)
    {
        var o = new SceneObject(name, canvas);
        o.AddComponent<UiRect>().Place(anchor, offset, size);
        var back = o.AddComponent<UiImage>();
        back.Sprite = tap ? new Sprite(Panels.Round) : Sprite.Sliced(Panels.Round, 24f);
        back.Color = tap ? TapBack : PedalBack;
        var face = new SceneObject(glyph.Icon != null ? "Icon" : "Label", o);
        // The margin comes from the width alone: a pedal 120 wide gets 26.4, whatever its height.
        face.AddComponent<UiRect>().Stretch(size.X * 0.22f);
        if (glyph.Icon != null)
        {
            var image = face.AddComponent<UiImage>();
            image.Sprite = new Sprite(glyph.Icon);
            image.PreserveAspect = true;
            image.RaycastTarget = false;
        }
        else
        {
            var text = face.AddComponent<UiText>();
            // Label is set whenever Icon is null, given that the Glyph came from one of its
            // conversions; a default Glyph would have neither.
            text.Text = glyph.Label!;
            text.FontSize = 18f;
            text.Bold = true;
        }
        return o;
    }

    private static OnScreenControls.Control HoldControl(SceneObject canvas, string name, OnScreenInput input, Vector2 anchor, Vector2 offset, Vector2 size, Glyph glyph, Action down, Action up)
    {
        var button = Button(canvas, name, anchor, offset, size, glyph);
        var handler = button.AddComponent<UiPointerHandler>();
        handler.PointerDown += down;
        handler.PointerUp += up;
        var group = button.AddComponent<UiGroup>();
        // Back and Rest go together: the background image and the colour it has while nobody
        // presses it.
        var control = new OnScreenControls.Control { Input = input, Group = group, Back = button.GetComponent<UiImage>()!, Rest = PedalBack };
        // Sets the starting visibility; from then on the group is in the hands of
        // OnScreenControls.
        group.Alpha = OnScreenControls.StartsShown ? 1f : 0f;
        return control;
    }

    private static void Tap(SceneObject canvas, string name, Vector2 anchor, Vector2 offset, Glyph glyph, Action click)
    {
        var button = Button(canvas, name, anchor, offset, new Vector2(80f, 80f), glyph, tap: true).AddComponent<UiButton>();
        button.Click += click;
    }
}
