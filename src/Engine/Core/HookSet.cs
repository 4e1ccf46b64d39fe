/*
 * Finds by reflection which of Component's virtual hooks a type overrides and packs the answer
 * into flags. A lookup goes through a cache keyed by type, and a miss tests the hooks by name. The
 * result depends only on the type, so its instances share one entry and creating more of them
 * repeats no method scan.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Moto.Engine.Core;

/// <summary>Which per-frame hooks a component type overrides, so the loop skips the rest.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    PhysicsStep = 4,
    InverseKinematics = 8,
    Contacts = 16,
    /// <summary>The hooks the frame loop calls on every live component in turn.</summary>
    Loop = Frame | LateFrame | PhysicsStep | InverseKinematics,
}

internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    public static HookSet For(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookSet Compute(Type type)
    {
        HookSet set = HookSet.None;
        if (Overrides(type, nameof(Component.OnFrame))) set |= HookSet.Frame;
        if (Overrides(type, nameof(Component.OnLateFrame))) set |= HookSet.LateFrame;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) set |= HookSet.PhysicsStep;
        if (Overrides(type, nameof(Component.OnInverseKinematics))) set |= HookSet.InverseKinematics;
        // Seven hooks share one bit: a type overriding OnFrame and only OnTriggerExit gets 1 | 16
        // = 17.
        foreach (var name in new[] { nameof(Component.OnCollisionEnter), nameof(Component.OnCollisionStay), nameof(Component.OnCollisionExit),
                     nameof(Component.OnTriggerEnter), nameof(Component.OnTriggerStay), nameof(Component.OnTriggerExit), nameof(Component.OnMoverHit) })
        {
            if (Overrides(type, name)) set |= HookSet.Contacts;
        }
        return set;
    }

    private static bool Overrides(Type type, string name)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // Inherited overrides are listed too, so one made in an intermediate base class counts
            // for its subclasses; the base definition test rejects a new virtual method that
            // merely shares the name.
            if (m.Name == name && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                return true;
        }
        return false;
    }
}
