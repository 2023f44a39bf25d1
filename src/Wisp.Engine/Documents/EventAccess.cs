using System.Collections.Concurrent;
using System.Reflection;

namespace Wisp.Engine;

/// <summary>Reads and fills the data-wired listeners of either event kind without knowing its argument type.</summary>
internal static class EventAccess
{
    private sealed record Accessors(PropertyInfo Calls, MethodInfo Add, PropertyInfo Owner);

    private static readonly ConcurrentDictionary<Type, Accessors> Cache = new();

    public static object Create(Type eventType, string owner)
    {
        var ev = Activator.CreateInstance(eventType)!;
        if (ev is GameEvent g) g.Owner = owner;
        else For(eventType).Owner.SetValue(ev, owner);
        return ev;
    }

    public static IReadOnlyList<PersistentCall> Calls(object ev) =>
        ev is GameEvent g ? g.PersistentCalls : (IReadOnlyList<PersistentCall>)For(ev.GetType()).Calls.GetValue(ev)!;

    public static void Add(object ev, PersistentCall call)
    {
        if (ev is GameEvent g) g.AddPersistent(call);
        else For(ev.GetType()).Add.Invoke(ev, new object[] { call });
    }

    public static string Owner(object ev) => ev is GameEvent g ? g.Owner : (string)For(ev.GetType()).Owner.GetValue(ev)!;

    private static Accessors For(Type t) => Cache.GetOrAdd(t, static type =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        return new Accessors(
            type.GetProperty(nameof(GameEvent.PersistentCalls), flags)!,
            type.GetMethod(nameof(GameEvent.AddPersistent), flags)!,
            type.GetProperty(nameof(GameEvent.Owner), flags)!);
    });
}
