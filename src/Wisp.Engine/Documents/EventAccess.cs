using Wisp.Engine.Events;

namespace Wisp.Engine.Documents;

/// <summary>Creates and fills the data-wired listeners of either event kind without knowing its argument type.</summary>
internal static class EventAccess
{
    public static object Create(Type eventType, string owner)
    {
        var ev = (EventBase)Activator.CreateInstance(eventType)!;
        ev.Owner = owner;
        return ev;
    }

    public static IReadOnlyList<PersistentCall> Calls(object ev) => ((EventBase)ev).PersistentCalls;

    public static void Add(object ev, PersistentCall call) => ((EventBase)ev).AddPersistent(call);

    public static string Owner(object ev) => ((EventBase)ev).Owner;
}
