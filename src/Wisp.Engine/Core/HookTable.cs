/*
 * Reflects over a component class to build the mask of mapped hooks it overrides.
 * Node.AddComponent passes the instance's runtime type to For and stores the result in HookMask;
 * the first request for a type runs Compute over Map, later ones read Cache.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Wisp.Engine.Core;

/// <summary>Finds, once per component class, which hooks it overrides.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, Hooks> Cache = new();

    /// <summary>
    /// A hook missing here never gets its bit, so Component.Overrides answers false for it even
    /// when a class overrides it.
    /// </summary>
    private static readonly (string Method, Hooks Flag)[] Map =
    {
        (nameof(Component.Update), Hooks.Update),
        (nameof(Component.FixedUpdate), Hooks.FixedUpdate),
        (nameof(Component.LateUpdate), Hooks.LateUpdate),
        (nameof(Component.OnTriggerEnter), Hooks.TriggerEnter),
        (nameof(Component.OnTriggerStay), Hooks.TriggerStay),
        (nameof(Component.OnTriggerExit), Hooks.TriggerExit),
        (nameof(Component.OnCollisionEnter), Hooks.CollisionEnter),
        (nameof(Component.OnCollisionStay), Hooks.CollisionStay),
        (nameof(Component.OnCollisionExit), Hooks.CollisionExit),
        (nameof(Component.OnTriggerEnter2D), Hooks.TriggerEnter2D),
        (nameof(Component.OnTriggerExit2D), Hooks.TriggerExit2D),
        (nameof(Component.OnCollisionEnter2D), Hooks.CollisionEnter2D),
        (nameof(Component.OnCollisionExit2D), Hooks.CollisionExit2D),
        (nameof(Component.OnAnimatorIK), Hooks.AnimatorIK),
    };

    public static Hooks For(Type type) => Cache.GetOrAdd(type, Compute);

    private static Hooks Compute(Type type)
    {
        var hooks = Hooks.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (name, flag) in Map)
        {
            foreach (var m in type.GetMethods(flags))
            {
                if (m.Name != name || !m.IsVirtual) continue;
                // An override traces back to Component, even when inherited from an intermediate
                // class; a same-named overload or a method declared with new virtual has its own
                // base definition and sets no bit.
                if (m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                {
                    hooks |= flag;
                    break;
                }
            }
        }
        return hooks;
    }
}
