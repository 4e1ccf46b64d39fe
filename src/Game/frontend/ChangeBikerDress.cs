using Moto.Engine.Core;
using Moto.Engine.Rendering;

namespace Moto.Game.Frontend;

/// <summary>Dresses the rider in the equipped vehicle's suit and helmet when the level starts.</summary>
public sealed class ChangeBikerDress : Component
{
    public List<Texture> allDress = new();
    public List<Texture> allHelmet = new();
    public Material? bike;
    public Material? helmet;
    public int CurrentDress;

    protected override void OnStart()
    {
        if (EquippedLook.Index(this, Math.Min(allDress.Count, allHelmet.Count)) is not { } i) return;
        CurrentDress = i;
        if (bike != null) bike.MainTexture = allDress[i];
        if (helmet != null) helmet.MainTexture = allHelmet[i];
    }
}
