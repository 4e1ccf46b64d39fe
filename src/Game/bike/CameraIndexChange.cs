/*
 * Startup leaves entry 0 as the active camera, and each press of C moves activation one entry
 * along the list, wrapping at the end. Both steps rely on currentCameraIndex naming the camera
 * that is on between presses.
 */
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.UserInput;
using Moto.Engine.Rendering;

namespace Moto.Game.Bike;

/// <summary>Cycles through a list of cameras on "C"; exactly one is active.</summary>
public sealed class CameraIndexChange : Component
{
    public Camera[] cameras = [];
    public int currentCameraIndex;

    protected override void OnStart()
    {
        currentCameraIndex = 0;
        for (int i = 1; i < cameras.Length; i++) cameras[i].Object.SetActive(false);
        if (cameras.Length == 0) return;
        cameras[0].Object.SetActive(true);
        Log.Info("Camera with name: " + cameras[0].Object.Name + ", is now enabled");
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.C)) changeCamera();
    }

    public void changeCamera()
    {
        if (cameras.Length == 0) return;
        currentCameraIndex++;
        Log.Info("C button has been pressed. Switching to the next camera");
        cameras[currentCameraIndex - 1].Object.SetActive(false);
        // With three cameras and index 2, the increment gives 3, camera 2 goes off, and the index
        // wraps to 0. A lone camera goes off and straight back on.
        if (currentCameraIndex >= cameras.Length) currentCameraIndex = 0;
        cameras[currentCameraIndex].Object.SetActive(true);
        Log.Info("Camera with name: " + cameras[currentCameraIndex].Object.Name + ", is now enabled");
    }
}
