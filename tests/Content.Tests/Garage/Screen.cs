using Moto.Engine.Core;
using Moto.Engine.UI;
using Moto.Engine.UserInput;

namespace Moto.Content.Tests.Garage;

/// <summary>Presses a screen's controls by their object paths, as a script does, and reads what they show.</summary>
internal static class Screen
{
    public static void Click(string path)
    {
        var control = SceneObject.FindByPath(path)!.GetComponent<IPointerTarget>()!;
        control.PointerPress();
        control.PointerRelease(over: true);
        Runtime.Frame(1f / 60f);
    }

    /// <summary>Escape down for two frames, as a quick press is.</summary>
    public static void PressBack(VirtualInput controls)
    {
        controls.Press(Key.Back);
        Runtime.Frame(1f / 60f);
        Runtime.Frame(1f / 60f);
        controls.Release(Key.Back);
        Runtime.Frame(1f / 60f);
    }

    public static bool Shown(string path) => SceneObject.FindByPath(path)!.ActiveInHierarchy;
    public static string Text(string path) => SceneObject.FindByPath(path)!.GetComponent<UiText>()!.Text;
}
