/*
 * Builds the tutorial ride as one object tree, which BuildDemo returns switched off. BuildDemo
 * lays the track, places the bike and its camera, then creates the DemoController before the HUD
 * and the complete popup, because the popup's buttons call its methods. DemoHud hands back the
 * objects that BuildDemo still has to wire to the controller and to the trigger near the finish.
 * In play, the tap button or the first throttle runs DemoRideStart.Go, which gives the rider
 * control; crossing the trigger shows the closing text and tells the controller.
 */
using System.Numerics;
using Moto.Content.Kit;
using Moto.Content.Levels;
using Moto.Content.Models;
using Moto.Engine.Core;
using Moto.Engine.UserInput;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using Moto.Engine.Rendering;
using Moto.Engine.UI;
using Moto.Game.Actors;
using Moto.Game.Bike;
using Moto.Game.Foundation;
using Moto.Game.Tutorial;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

public static partial class GamePlay
{
    /// <summary>Where the demo's ride ends: the "here you go" line, just before the finish gate.</summary>
    public const float DemoHereYouGoZ = 214f;
    /// <summary>
    /// Kept beyond DemoHereYouGoZ, so a rider coming from the start meets the trigger 8 units
    /// before the gate.
    /// </summary>
    public const float DemoFinishZ = 222f;
    /// <summary>
    /// The road runs on 108 units past the finish gate, which leaves room to slow down before the
    /// fence.
    /// </summary>
    private const float DemoRoadWidth = 9f, DemoRoadEnd = 330f;

    /// <summary>
    /// The first ride: a short, flat, wide road across a meadow from a start gate through one
    /// checkpoint to the finish, with its own HUD, the lesson cards and the complete popup.
    /// </summary>
    private static SceneObject BuildDemo()
    {
        var demo = new SceneObject("DemoGame");
        // Switched off before anything is added and still off on return, so the caller has to
        // activate it to start the demo.
        demo.SetActive(false);
        var sun = new SceneObject("Sun", demo);
        sun.Transform.Rotation = Rotation.Euler(48f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Shadows = true;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.15f;

        var sounds = new SceneObject("Sounds", demo);
        // Widgets.Click is static and may hold what an earlier screen left, such as the null set
        // by FrontWidgets.Screen. A local click source is created only when the sound manager or
        // its button sound is missing.
        Widgets.Click = Game.Audio.SoundsManager.instance?.ButtonSound ?? Source(sounds, "ClickSound", Sounds.ButtonClick, 0.8f);
        // The source has no clip yet: MusicWhenReady supplies one once the music is composed, or
        // leaves playing to the sound manager if there is one.
        Source(sounds, "Music", null, 0.45f, loop: true).Object.AddComponent<MusicWhenReady>();

        DemoTrack(demo);
        // The bike spawns at z 0, 6 units short of the start gate.
        var bike = PlayerBike.Build(new Vector3(0f, LevelBuilder.SpawnLift, 0f), Quaternion.Identity);
        var player = bike.Model.Root;
        player.Transform.SetParent(demo.Transform, true);
        var camera = RideCamera(player);
        camera.Object.Transform.SetParent(demo.Transform, true);
        ViewingCameras(demo, player);

        var controller = new SceneObject("DemoController", demo).AddComponent<DemoController>();
        var hud = DemoHud(demo, camera, bike.Control, controller);
        controller.Hud = hud.Hud;
        controller.TapBtn = hud.TapBtn;
        controller.DemoConmpletePop = DemoCompletePopup(demo, controller);

        var hereYouGo = new SceneObject("HereYouGo", demo);
        hereYouGo.Transform.Position = new Vector3(0f, 0f, DemoHereYouGoZ);
        var trigger = hereYouGo.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Far wider than the 9-unit road, so a rider up to 30 units off its middle still sets it
        // off. With the centre one gate height up, the box reaches from the ground to twice the
        // gate's height.
        trigger.Size = new Vector3(60f, LevelBuilder.GateHeight * 2f, 2f);
        trigger.Center = new Vector3(0f, LevelBuilder.GateHeight, 0f);
        hereYouGo.AddComponent<PlayerTrigger>().Entered += () =>
        {
            hud.HereYouGo.SetActive(true);
            controller.HereYouGoCall();
        };

        var voice = Source(demo, "DemoSound", Sounds.CountdownGo, 0.8f);
        voice.Object.AddComponent<DemoSound>().abc = voice;
        return demo;
    }

    private static void DemoTrack(SceneObject demo)
    {
        var track = new SceneObject("Track", demo);
        var look = LevelLook.For(HazardKind.Water);
        // One wide drivable field: the rider can leave the road and never fall off the world.
        var ground = new SceneObject("Meadow", track) { Layer = Layers.Ground, Tag = PlayerBike.DirtTag };
        // Centred half its thickness down, the field has its top at y 0. Along z it covers -110 to
        // 410, beyond both ends of the road.
        var size = new Vector3(160f, 1f, 520f);
        ground.Transform.Position = new Vector3(0f, -0.5f, 150f);
        ground.AddComponent<BoxCollider>().Size = size;
        var grass = new Material("Meadow") { MainTexture = Textures.Grass, TextureScale = new Vector2(size.X, size.Z) / 8f };
        Box("Grass", ground, Vector3.Zero, size, grass).CastShadows = false;

        // Cloned so that the tiling set next does not change the look's own material.
        var road = look.Road.Clone();
        road.TextureScale = new Vector2(DemoRoadWidth, DemoRoadEnd + 20f) / LevelBuilder.TextureTile;
        // Only a visual strip: the meadow's collider carries the bike. It spans z -20 to 330 and
        // rises 0.02 above the grass; the finish line sits on top of it, from 0.02 to 0.04, so the
        // surfaces do not share a height.
        Box("Road", track, new Vector3(0f, 0.01f, DemoRoadEnd / 2f - 10f), new Vector3(DemoRoadWidth, 0.02f, DemoRoadEnd + 20f), road).CastShadows = false;

        DemoGate(track, "Start", 6f, look.StartBanner);
        DemoGate(track, "Checkpoint", 100f, LevelLook.CheckPointBanner);
        DemoGate(track, "Finish", DemoFinishZ, LevelLook.FinishBanner);
        Box("FinishLine", track, new Vector3(0f, 0.03f, DemoFinishZ), new Vector3(DemoRoadWidth, 0.02f, 1.5f), LevelLook.FinishStrip).CastShadows = false;

        // Cones mark the road's edges; a fence ends it well past the finish.
        var cone = new Material("Cone") { Color = new Color(1f, 0.45f, 0.1f) };
        // Pairs stand at z 20, 44 and so on up to 308, since the next step, 332, is past the
        // road's end. They have no collider, so the bike rides through them.
        for (float z = 20f; z < DemoRoadEnd; z += 24f)
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var c = new SceneObject("Cone", track);
                c.Transform.Position = new Vector3(side * (DemoRoadWidth / 2f + 0.8f), 0.35f, z);
                var r = c.AddComponent<MeshRenderer>();
                r.Mesh = Meshes.Cone(0.3f, 0.7f, 12);
                r.SharedMaterial = cone;
            }
        var fence = new SceneObject("Fence", track);
        fence.Transform.Position = new Vector3(0f, 0.7f, DemoRoadEnd);
        // Box adds no collider, so the fence gets its own; keep this size equal to the wall's
        // below, or the visible fence and the solid one will differ.
        fence.AddComponent<BoxCollider>().Size = new Vector3(40f, 1.4f, 1f);
        Box("Wall", fence, Vector3.Zero, new Vector3(40f, 1.4f, 1f), LevelLook.GateFrame);
    }

    /// <summary>
    /// Makes a rendered box with no collision. The size goes into the object's scale, so anything
    /// parented to the result would be stretched with it; callers parent boxes to unscaled objects
    /// instead.
    /// </summary>
    private static MeshRenderer Box(string name, SceneObject parent, Vector3 localPosition, Vector3 size, Material material)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Meshes.Box();
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// A gate is scenery only and detects nothing. Each post is centred 4.8 from the middle and is
    /// 0.35 wide, so its inner face at 4.625 stays clear of the road edge at 4.5.
    /// </summary>
    private static void DemoGate(SceneObject track, string name, float z, Material banner)
    {
        var gate = new SceneObject(name, track);
        gate.Transform.Position = new Vector3(0f, 0f, z);
        float h = LevelBuilder.GateHeight, w = DemoRoadWidth;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            Box("Post", gate, new Vector3(side * (w / 2f + 0.3f), h / 2f, 0f), new Vector3(0.35f, h, 0.35f), LevelLook.GateFrame);
        Box("Banner", gate, new Vector3(0f, h - 0.5f, 0f), new Vector3(w + 0.9f, 1.1f, 0.2f), banner);
    }

    /// <summary>
    /// What BuildDemo needs after the HUD is built: the first two go to the controller, the last is
    /// shown by the trigger.
    /// </summary>
    private sealed record DemoScreens(SceneObject Hud, SceneObject TapBtn, SceneObject HereYouGo);

    /// <summary>The demo's HUD: the ride controls, a title, the lesson cards and the tap button.</summary>
    private static DemoScreens DemoHud(SceneObject demo, BikeCamera camera, BikeControl bike, DemoController controller)
    {
        var hud = new SceneObject("DemoHud", demo);
        // Hidden until shown through the controller, which receives it as Hud.
        hud.SetActive(false);
        BikeHud.Build(camera).Transform.SetParent(hud.Transform, false);
        var canvasObject = new SceneObject("DemoCanvas", hud);
        // Keyboard focus stays on here: Enter taps to ride and turns the lesson cards.
        canvasObject.AddComponent<UiCanvas>().SortOrder = 2;
        var screen = Widgets.Cover("Screen", canvasObject);
        // Kept clear of notches and rounded corners (the whole window on the desktop).
        screen.AddComponent<SafeAreaPanel>();
        canvasObject.AddComponent<SafeAreaDetection>();

        var title = Widgets.Node("Title", screen, Top, new Vector2(0f, 14f), new Vector2(300f, 75f));
        var ribbon = Widgets.Image(title, Titles.FirstRide, Color.White);
        // The title is drawn whole and in proportion inside its 300 by 75 box, not stretched as a
        // sliced panel would be.
        ribbon.Sliced = false;
        ribbon.PreserveAspect = true;
        ribbon.RaycastTarget = false;

        Lessons(screen);

        // The handler is empty at first because DemoRideStart lives on the button's own object,
        // which exists only after this call. Its Go is attached to Click just below.
        var tap = Widgets.Button("TapToRide", screen, "TAP TO RIDE", Widgets.Go, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(340f, 96f), () => { });
        var start = tap.Object.AddComponent<DemoRideStart>();
        start.Bike = bike;
        tap.Click += start.Go;
        Widgets.Label("Hint", tap.Object, "or press Up / W", 22f, Bottom, new Vector2(0f, 26f), new Vector2(300f, 30f), Color.White, bold: true);
        tap.Object.SetActive(false);

        var hereYouGo = Widgets.Label("HereYouGo", screen, "HERE YOU GO!", 64f, new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(700f, 90f), Widgets.Accent, bold: true);
        hereYouGo.Outline = Widgets.Ink;
        hereYouGo.Object.SetActive(false);

        // Tutorial receives the same two objects that are returned to BuildDemo, so both sides
        // switch the same button and text.
        var marks = hud.AddComponent<Tutorial>();
        marks.tapToRace = tap.Object;
        marks.HereYouGo = hereYouGo.Object;
        return new DemoScreens(hud, tap.Object, hereYouGo.Object);
    }

    /// <summary>
    /// Shown to the presenter in this order. Lessons sizes its page list from this array, so
    /// another entry becomes another page without further changes.
    /// </summary>
    private static readonly (string Title, string Text, Texture Icon)[] LessonPages =
    [
        ("THROTTLE", "Hold Up / W or the right pedal to ride; Down / S brakes.", Icons.ArrowUp),
        ("LEAN", "Left and Right / A and D lean the bike into a turn.", Icons.ArrowRight),
        ("BOOST", "Hold Shift or BOOST for a burst of speed while the blue bar lasts.", Icons.Star),
        ("CHECKPOINTS", "Ride through every gate: a fall into the water puts you back on the last one.", Icons.Heart),
    ];

    /// <summary>The lesson cards, one at a time, turned by their NEXT button.</summary>
    private static void Lessons(SceneObject screen)
    {
        // Nodes anchored at a corner are placed by that corner.
        var card = Widgets.Node("Lessons", screen, TopLeft, new Vector2(24f, 110f), new Vector2(440f, 176f));
        Widgets.Image(card, Widgets.Panel, Widgets.Ink.WithAlpha(0.86f), 0.4f);
        card.AddComponent<UI_SlideIn>().slideType = UI_SlideIn.SlideType.FromLeft;
        // Beside the card, not on it: the card starts hidden and the presenter shows it.
        var presenter = screen.AddComponent<Demo>();
        presenter.DemoObj = card;
        var pages = new SceneObject[LessonPages.Length];
        // The pages lie on top of each other, each covering the card, and are all built hidden;
        // the presenter gets the full list to show them from.
        for (int i = 0; i < pages.Length; i++)
        {
            var (heading, text, icon) = LessonPages[i];
            var page = Widgets.Cover("Page " + (i + 1), card);
            Widgets.Image(Widgets.Node("Icon", page, TopLeft, new Vector2(22f, 26f), new Vector2(56f)), Widgets.Icon(icon), Widgets.Accent).RaycastTarget = false;
            Widgets.Label("Heading", page, heading, 28f, TopLeft, new Vector2(98f, 24f), new Vector2(320f, 36f), Widgets.Accent, bold: true, align: TextAlign.Left);
            // The text box ends at 118 from the card's top, exactly where the NEXT button begins
            // (176 - 14 - 44), so longer lessons would run into the button.
            Widgets.Label("Text", page, text, 21f, TopLeft, new Vector2(98f, 62f), new Vector2(320f, 56f), Color.White, align: TextAlign.Left);
            page.SetActive(false);
            pages[i] = page;
        }
        presenter.DemoList = pages;
        Widgets.Button("Next", card, "NEXT", Widgets.Sky, new Vector2(1f, 1f), new Vector2(-16f, -14f), new Vector2(110f, 44f), presenter.OnDemo);
        card.SetActive(false);
    }

    private static SceneObject DemoCompletePopup(SceneObject demo, DemoController controller)
    {
        // A canvas of its own beside the HUD, not under it, so the popup can show while the HUD is
        // hidden. Order 5 puts it over the lesson canvas at 2.
        var canvasObject = new SceneObject("DemoDialogs", demo);
        canvasObject.AddComponent<UiCanvas>().SortOrder = 5;
        var (dialog, card) = Dialog(canvasObject, "DemoComplete", Titles.WellDone, ShortCard, out _);
        Message(card, "You can ride! Now the real levels.");
        Buttons(card, ("Retry", "RETRY", Widgets.Sky, controller.RetryBtn), ("Next", "NEXT", Widgets.Go, controller.NextBtn));
        return dialog;
    }
}

/// <summary>The demo's tap button: hands the bike to the rider when pressed, or at the first throttle.</summary>
internal sealed class DemoRideStart : Component
{
    /// <summary>
    /// While this is null, Go still hides the button but gives no control.
    /// </summary>
    public BikeControl? Bike;

    protected override void OnFrame()
    {
        // Zero, negative and slight positive input up to 0.1 leave the button waiting.
        if (Input.GetAxis("Vertical") > 0.1f) Go();
    }

    /// <summary>
    /// Reached from both the click and the throttle check; a second call changes nothing, as it
    /// sets the same flag and hides the same object.
    /// </summary>
    public void Go()
    {
        if (Bike != null) Bike.activeControl = true;
        Object.SetActive(false);
    }
}
