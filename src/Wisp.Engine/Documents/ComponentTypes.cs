using System.Reflection;
using Wisp.Engine.Core;

namespace Wisp.Engine.Documents;

/// <summary>
/// Component classes by simple class name across the engine and the assemblies registered at boot
/// (the game, a test project). A name that two classes share is an error where it is used; the full
/// name then picks one.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly List<Assembly> Assemblies = new() { typeof(Component).Assembly };
    private static Dictionary<string, List<Type>>? _byName;
    private static volatile bool _stale = true;

    /// <summary>Makes the components of an assembly known to documents by name; registering twice does nothing.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (Assemblies.Contains(assembly)) return;
            Assemblies.Add(assembly);
            _stale = true;
        }
    }

    /// <summary>Finds a component class by simple or full name; null with a reason when none or several match.</summary>
    public static Type? Find(string name, out string? error)
    {
        error = null;
        var map = Map();
        if (map.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            var names = new List<string>();
            foreach (var t in list) names.Add(t.FullName ?? t.Name);
            names.Sort(StringComparer.Ordinal);
            error = $"the name '{name}', which is ambiguous ({string.Join(", ", names)})";
            return null;
        }
        error = $"'{name}', which names no component class";
        return null;
    }

    /// <summary>The name documents use for a class: its simple name, or the full name when that is ambiguous.</summary>
    public static string NameOf(Type type)
    {
        var map = Map();
        return map.TryGetValue(type.Name, out var list) && list.Count == 1 ? type.Name : type.FullName ?? type.Name;
    }

    private static Dictionary<string, List<Type>> Map()
    {
        var ready = _byName;
        if (ready is not null && !_stale) return ready;
        lock (Gate)
        {
            if (_byName is not null && !_stale) return _byName;
            _stale = false;
            var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var asm in Assemblies)
            {
                Type?[] types;
                try
                {
                    types = asm.GetTypes();
                }
                catch (ReflectionTypeLoadException e)
                {
                    types = e.Types;
                }
                foreach (var t in types)
                {
                    if (t is null || !typeof(Component).IsAssignableFrom(t) || t.ContainsGenericParameters) continue;
                    Add(map, t.Name, t);
                    if (t.FullName is not null && t.FullName != t.Name) Add(map, t.FullName, t);
                }
            }
            _byName = map;
            return map;
        }
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>(1);
        if (!list.Contains(t)) list.Add(t);
    }
}
