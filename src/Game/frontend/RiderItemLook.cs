using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Engine.Rendering;
using Moto.Game.Foundation;

namespace Moto.Game.Frontend;

/// <summary>
/// Puts the rider-store item the player equipped ("EquipeItem") on the rider when the level starts.
/// It starts after the bike's look components, so an item's helmet covers the bike's own; an item
/// without a helmet of its own (null) leaves the bike's.
/// </summary>
public sealed class RiderItemLook : Component
{
    public Material? helmet;
    public Texture?[] itemHelmets = [];
    public int EquippedItem;

    protected override void OnStart()
    {
        int i = Prefs.GetInt(PrefKeys.EquipeItem);
        if (i < 0 || i >= itemHelmets.Length) return;
        EquippedItem = i;
        if (helmet != null && itemHelmets[i] is { } paint) helmet.MainTexture = paint;
    }
}
