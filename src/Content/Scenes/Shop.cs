using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using Moto.Engine.Rendering;
using Moto.Engine.UI;
using Moto.Game.Actors;
using static Moto.Content.Models.ModelParts;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

/// <summary>
/// What the garage and the rider store share: a lit studio with a turning stand the player can
/// spin by dragging, the coin balance, rating bars and dialog cards in the gameplay dialogs' style.
/// </summary>
internal static class Shop
{
    public static readonly Vector2 TopLeft = new(0f, 0f), TopRight = new(1f, 0f), Top = new(0.5f, 0f), Bottom = new(0.5f, 1f);
    private static readonly Color Backdrop = Pixels.Rgb(0x151b2b);

    /// <summary>
    /// The studio: camera, key and rim lights, a dark floor fading into the backdrop and a round stand.
    /// Returns the turntable that carries what is shown; it turns slowly until the player drags it.
    /// </summary>
    public static SceneObject Studio(Vector3 cameraPosition, Vector3 lookAt, float standRadius)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        camera.Transform.Position = cameraPosition;
        camera.Transform.LookAt(lookAt);
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 38f;
        lens.Far = 60f;
        lens.Clear = CameraClear.SolidColor;
        lens.ClearColor = Backdrop;
        RenderSettings.FogColor = Backdrop;
        RenderSettings.FogStart = 6f;
        RenderSettings.FogEnd = 16f;
        RenderSettings.AmbientSky = Pixels.Rgb(0x7d8cb0);
        RenderSettings.AmbientGround = Pixels.Rgb(0x3a3026);
        RenderSettings.ShadowDistance = 12f;

        var sun = new SceneObject("Key Light");
        sun.Transform.Rotation = Rotation.Euler(52f, -28f, 0f);
        var key = sun.AddComponent<Light>();
        key.Color = new Color(1f, 0.96f, 0.9f);
        key.Intensity = 1.1f;
        key.Shadows = true;
        RimLight("Warm Rim", new Vector3(-2.4f, 2.2f, 2.2f), Pixels.Rgb(0xffa24a));
        RimLight("Cool Rim", new Vector3(2.6f, 2.4f, 1.8f), Pixels.Rgb(0x5aa8ff));

        var floor = new Material("Studio floor") { MainTexture = Textures.Metal, Color = Pixels.Rgb(0x262b38), TextureScale = new Vector2(14f), Smoothness = 0.35f };
        Shape("Floor", new SceneObject("Studio").Transform, Meshes.Cylinder(18f, 0.1f, 48), floor, new Vector3(0f, -0.05f, 0f));
        var stand = new Material("Stand") { MainTexture = Textures.Metal, Color = Pixels.Rgb(0x9aa3b5), Smoothness = 0.8f };
        var ring = Glow("Stand ring", Pixels.Rgb(0xc7871c));
        var standObject = new SceneObject("Stand");
        Shape("Ring", standObject.Transform, Meshes.Cylinder(standRadius + 0.04f, 0.05f, 64), ring, new Vector3(0f, 0.1f, 0f));
        Shape("Top", standObject.Transform, Meshes.Cylinder(standRadius, 0.16f, 64), stand, new Vector3(0f, 0.08f, 0f));

        var turntable = new SceneObject("Turntable");
        turntable.Transform.Position = new Vector3(0f, 0.16f, 0f);
        turntable.Transform.Rotation = Rotation.Euler(0f, -120f, 0f);
        var auto = turntable.AddComponent<AutoMoveAndRotate>();
        auto.rotateDegreesPerSecond.value = new Vector3(0f, 14f, 0f);
        auto.rotateDegreesPerSecond.space = Space.World;
        var touch = turntable.AddComponent<TouchControl>();
        touch.rotationSpeed = 6f;
        touch.lerpSpeed = 1.5f;
        // What the pointer presses to take hold of the stand.
        var grip = turntable.AddComponent<BoxCollider>();
        grip.Size = new Vector3(standRadius * 1.6f, 1.8f, standRadius * 1.6f);
        grip.Center = new Vector3(0f, 0.9f, 0f);
        return turntable;
    }

    private static void RimLight(string name, Vector3 position, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var light = o.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Range = 6f;
        light.Intensity = 1.6f;
    }

    /// <summary>The coin balance in the top right corner, as the ride HUD shows coins.</summary>
    public static UiText CoinBalance(SceneObject parent)
    {
        var coins = Widgets.Node("Coins", parent, TopRight, new Vector2(-24f, 20f), new Vector2(210f, 72f));
        Widgets.Image(coins, Widgets.Panel, Widgets.Ink.WithAlpha(0.85f), 0.4f);
        Widgets.Image(Widgets.Node("Icon", coins, new Vector2(0f, 0.5f), new Vector2(16f, -2f), new Vector2(42f)), Widgets.Icon(Icons.Coin), Color.White);
        return Widgets.Label("Count", coins, "0", 34f, new Vector2(1f, 0.5f), new Vector2(-18f, -2f), new Vector2(140f, 40f),
            Color.White, bold: true, align: TextAlign.Right);
    }

    /// <summary>A captioned bar whose fill the screen sets.</summary>
    public static UiImage RatingBar(SceneObject parent, string caption, float y, Color color)
    {
        var fill = Widgets.Image(Widgets.Cover("Fill", Track(parent, caption, y), 3f), Widgets.Bar, color);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return fill;
    }

    /// <summary>A captioned slider from 0 to 100 to read, not to drag.</summary>
    public static UiSlider PropertyBar(SceneObject parent, string caption, float y, Color color)
    {
        var track = Track(parent, caption, y);
        var inner = Widgets.Cover("Inner", track, 3f);
        var slider = track.AddComponent<UiSlider>();
        slider.Fill = Widgets.Image(Widgets.Node("Fill", inner, Vector2.Zero, Vector2.Zero, Vector2.Zero), Widgets.Bar, color).GetComponent<UiRect>();
        slider.Min = 0f;
        slider.Max = 100f;
        slider.Interactable = false;
        return slider;
    }

    private static SceneObject Track(SceneObject parent, string caption, float y)
    {
        Widgets.Label(caption, parent, caption, 20f, TopLeft, new Vector2(28f, y), new Vector2(200f, 26f), Widgets.Ink.WithAlpha(0.75f), bold: true,
            align: TextAlign.Left);
        var track = Widgets.Node(caption + "Bar", parent, TopLeft, new Vector2(28f, y + 30f), new Vector2(304f, 26f));
        Widgets.Image(track, Widgets.Bar, Widgets.Ink.WithAlpha(0.16f));
        return track;
    }

    /// <summary>A dialog: a shade over the screen and a card with a title ribbon, a message and a row of buttons.</summary>
    public static SceneObject Dialog(SceneObject canvas, string name, Sprite title, string message, params (string Name, string Label, Color Color, Action Click)[] buttons)
    {
        var dialog = Widgets.Cover(name, canvas);
        Widgets.Backdrop(dialog, Widgets.Shade);
        var card = Widgets.Card(dialog, new Vector2(600f, 300f), Widgets.Paper);
        Widgets.Ribbon(card, title, 460f);
        Widgets.Label("Message", card, message, 28f, Top, new Vector2(0f, 86f), new Vector2(520f, 100f), Widgets.Ink);
        var size = new Vector2(170f, 74f);
        float gap = 20f, width = buttons.Length * size.X + (buttons.Length - 1) * gap;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            Widgets.Button(b.Name, card, b.Label, b.Color, Bottom, new Vector2(-width / 2f + size.X / 2f + i * (size.X + gap), -34f), size, b.Click);
        }
        dialog.SetActive(false);
        return dialog;
    }
}
