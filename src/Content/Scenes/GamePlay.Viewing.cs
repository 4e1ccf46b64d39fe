/*
 * Builds three development cameras under one holder, each on a switched-off object, and gives them
 * to the switch that chooses between them.
 */
using Moto.Engine.Core;
using Moto.Engine.Rendering;
using Moto.Game.Actors;

namespace Moto.Content.Scenes;

public static partial class GamePlay
{
    /// <summary>The development key's viewing cameras, laid over the ride's view while one is on.</summary>
    internal static void ViewingCameras(SceneObject parent, SceneObject player)
    {
        var holder = new SceneObject("ViewingCameras", parent);
        var free = Viewer(holder, "FreeCam");
        free.Object.AddComponent<FreeCam>();
        var look = Viewer(holder, "FreeCamera");
        look.Object.AddComponent<FreeCamera>().holdRightMouseCapture = true;
        var orbit = Viewer(holder, "SuperCamera");
        orbit.Object.AddComponent<SuperCamera>().pivot = player.Transform;
        // On the holder, which stays active while the camera objects are off.
        holder.AddComponent<ViewingCameraSwitch>().Cameras = [free, look, orbit];
    }

    private static Camera Viewer(SceneObject holder, string name)
    {
        var o = new SceneObject(name, holder);
        var lens = o.AddComponent<Camera>();
        // Above the ride camera's depth of 1, so the view lies over the ride without that camera
        // being turned off.
        lens.Depth = 10f;
        lens.Far = 900f;
        o.SetActive(false);
        return lens;
    }
}
