using System.Collections.Concurrent;
using System.Reflection;

namespace Curbside.Engine;

/// <summary>The per-frame callbacks a behaviour type gives a body of its own.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    PhysicsStep = 1,
    Frame = 2,
    LateStep = 4,
    Interface = 8,
}

/// <summary>
/// Which callbacks each behaviour type overrides, found once per type: the frame loop visits a
/// behaviour only at the moments it has something to do (the empty defaults would do nothing).
/// </summary>
internal static class BehaviourCallbacksOf
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> s_byType = new();

    public static BehaviourCallbacks Type(Type type) => s_byType.GetOrAdd(type, static t =>
        (Overrides(t, "OnPhysicsStep") ? BehaviourCallbacks.PhysicsStep : 0)
        | (Overrides(t, "OnFrame") ? BehaviourCallbacks.Frame : 0)
        | (Overrides(t, "OnLateStep") ? BehaviourCallbacks.LateStep : 0)
        | (Overrides(t, "OnInterface", typeof(ImmediateInterface)) ? BehaviourCallbacks.Interface : 0));

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        // Walk up to the engine's own declaration: an override anywhere below it counts.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly, null, parameters, null);
            if (m is not null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
