/*
 * One pass over the bike list gives control to the entry at the chosen index, takes it from the
 * others and hands the chosen bike's view settings to the camera.
 */
using Moto.Engine.Core;

namespace Moto.Game.Bike;

/// <summary>Chooses which of several bikes the player rides and points the camera at it.</summary>
public sealed class BikeSwitch : Component
{
    public SceneObject[] Bikes = [];
    public SceneObject? MyCamera;

    /// <summary>
    /// An index outside the list matches no bike, so control goes off everywhere and the camera
    /// keeps its last target.
    /// </summary>
    public void CurrentBikeActive(int current)
    {
        var camera = MyCamera?.GetComponent<BikeCamera>();
        for (int i = 0; i < Bikes.Length; i++)
        {
            var control = Bikes[i].GetComponent<BikeControl>();
            if (i == current)
            {
                if (camera != null)
                {
                    camera.target = Bikes[i];
                    camera.Switch = 0;
                    // Without a BikeControl the bike still becomes the target, but the camera
                    // keeps the views and rider it had.
                    if (control != null)
                    {
                        camera.cameraSwitchView = control.bikeSetting.cameraSwitchView;
                        camera.BikerMan = control.bikeSetting.bikerMan;
                    }
                }
                if (control != null) control.activeControl = true;
            }
            else if (control != null) control.activeControl = false;
        }
    }
}
