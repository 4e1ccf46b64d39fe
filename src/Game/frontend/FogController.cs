using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Preferences;
using Moto.Engine.Rendering;
using Moto.Game.Foundation;

namespace Moto.Game.Frontend;

/// <summary>The environments a level can be ridden in; "Env" stores them as 1 to 3.</summary>
public enum EnvironmentType { Dirt = 0, Snow = 1, Rain = 2 }

/// <summary>One environment's track textures, its sky dome and its fog colour.</summary>
public sealed class TrackSetting
{
    public Texture? RoadTexture1;
    public Texture? RoadTexture2;
    public Texture? HillTexture;
    public SceneObject? skyDome;
    public Color fogColor;
}

/// <summary>Puts the chosen environment's textures on the track's shared road and hill materials.</summary>
public sealed class FogController : Component
{
    public EnvironmentType environment;
    public Material? RoadMtl1, RoadMtl2, HillMtl;
    public TrackSetting[] TrackData = [];

    protected override void OnStart()
    {
        switch (Prefs.GetInt(PrefKeys.Env))
        {
            case 1: environment = EnvironmentType.Dirt; break;
            case 2: environment = EnvironmentType.Snow; break;
            case 3: environment = EnvironmentType.Rain; break;
        }
        onEnvSelect();
    }

    /// <summary>Applies <see cref="environment"/>; the materials are shared, so every track piece changes at once.</summary>
    public void onEnvSelect()
    {
        if (environment is not (EnvironmentType.Dirt or EnvironmentType.Snow or EnvironmentType.Rain)) return;
        var t = TrackData[(int)environment];
        if (RoadMtl1 != null) RoadMtl1.MainTexture = t.RoadTexture1;
        if (RoadMtl2 != null) RoadMtl2.MainTexture = t.RoadTexture2;
        if (HillMtl != null) HillMtl.MainTexture = t.HillTexture;
    }
}
