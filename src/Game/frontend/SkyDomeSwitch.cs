using Moto.Engine.Core;

namespace Moto.Game.Frontend;

/// <summary>
/// Shows the sky dome of the environment its <see cref="FogController"/> chose (hiding the others)
/// and gives the fog passes that environment's fog colour. Placed after the controller, it starts after it.
/// </summary>
public sealed class SkyDomeSwitch : Component
{
    public FogController? Environment;
    public FogShader[] FogPasses = [];

    protected override void OnStart()
    {
        if (Environment == null) return;
        int chosen = (int)Environment.environment;
        var data = Environment.TrackData;
        for (int i = 0; i < data.Length; i++)
            if (i != chosen) data[i].skyDome?.SetActive(false);
        if (chosen < 0 || chosen >= data.Length) return;
        data[chosen].skyDome?.SetActive(true);
        foreach (var pass in FogPasses) pass._fogColor = data[chosen].fogColor;
    }
}
