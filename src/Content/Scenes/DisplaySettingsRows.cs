/*
 * Builds the display column and joins its controls to the DisplaySettingsPanel it adds to the same
 * column object. Switches and value texts are stored in the panel's fields, while the arrow
 * buttons call its step methods directly. No setting is read or written here, and the value texts
 * start empty.
 */
using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.UI;
using Moto.Game.Settings;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

/// <summary>The settings panel's display column: full screen, vsync and ghost switches, window size and quality pickers.</summary>
public static class DisplaySettingsRows
{
    public static void Build(SceneObject column)
    {
        // Added first because the pickers below bind their arrows to this instance's methods.
        var panel = column.AddComponent<DisplaySettingsPanel>();
        panel.FullscreenToggle = FrontWidgets.Toggle(column, "Fullscreen", "Full screen", Icons.Screen, 100f);
        panel.VSyncToggle = FrontWidgets.Toggle(column, "VSync", "V-sync", Icons.Settings, 158f);
        panel.GhostToggle = FrontWidgets.Toggle(column, "Ghost", "Ghost run", Icons.Ghost, 216f);
        // Row positions are set by hand: a 56-high picker at 282 ends at 338, leaving 12 before
        // the next at 350.
        panel.SizeText = Picker(column, "WindowSize", "Window", 282f, panel.PreviousSize, panel.NextSize);
        panel.QualityText = Picker(column, "Quality", "Quality", 350f, panel.PreviousQuality, panel.NextQuality);
    }

    // A label, then the value between two arrow buttons that step through the choices.
    private static UiText Picker(SceneObject column, string name, string label, float y, Action previous, Action next)
    {
        var row = Widgets.Node(name, column, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(400f, 56f));
        Widgets.Label("Label", row, label, 28f, new Vector2(0f, 0.5f), new Vector2(0f, -2f), new Vector2(140f, 40f), Widgets.Ink, align: TextAlign.Left);
        // The parts fill the 400-wide row exactly: arrow 148 to 200, value 200 to 348, arrow 348
        // to 400.
        Arrow(row, "Previous", Icons.ArrowLeft, 148f, previous);
        var value = Widgets.Label("Value", row, "", 21f, new Vector2(0f, 0.5f), new Vector2(200f, -2f), new Vector2(148f, 40f), Widgets.Ink, bold: true);
        Arrow(row, "Next", Icons.ArrowRight, 348f, next);
        return value;
    }

    private static void Arrow(SceneObject row, string name, Engine.Rendering.Texture icon, float x, Action onClick)
    {
        var button = Widgets.Button(name, row, "", Widgets.Sky, new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(52f, 46f), onClick);
        // The icon ignores the pointer, so a press on it reaches the button underneath.
        Widgets.Image(Widgets.Node("Icon", button.Object, new Vector2(0.5f), Vector2.Zero, new Vector2(28f)), Widgets.Icon(icon), Color.White).RaycastTarget = false;
    }
}
