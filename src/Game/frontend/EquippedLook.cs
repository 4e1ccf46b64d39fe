using Moto.Engine.Diagnostics;
using Moto.Engine.Preferences;
using Moto.Game.Foundation;

namespace Moto.Game.Frontend;

/// <summary>The equipped vehicle index the look components dress the player by.</summary>
internal static class EquippedLook
{
    /// <summary>"EquipedItem", or null (with a warning) when the look has no entry for it: the player keeps the scene's look.</summary>
    public static int? Index(object reader, int count)
    {
        int i = Prefs.GetInt(PrefKeys.EquipedItem);
        if (i >= 0 && i < count) return i;
        Log.Warning($"{reader.GetType().Name}: \"{PrefKeys.EquipedItem}\" = {i} has no look (0..{count - 1}); the player keeps the scene's look");
        return null;
    }
}
