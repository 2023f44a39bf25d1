using System.Reflection;

namespace Wisp.Engine;

/// <summary>
/// Component classes by simple class name across the loaded assemblies (engine, game, tests).
/// A name that two classes share is an error where it is used; the full name then picks one.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static Dictionary<string, List<Type>>? _byName;
    private static volatile bool _stale = true;

    static ComponentTypes()
    {
        // A newly loaded assembly may bring components; the map is rebuilt on next use.
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => _stale = true;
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
            EnsureGameLoaded();
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var asm in assemblies)
            {
                if (asm.IsDynamic || !References(asm)) continue;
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

    // Only assemblies built on the engine can hold components.
    private static bool References(Assembly asm)
    {
        if (asm == typeof(Component).Assembly) return true;
        var engine = typeof(Component).Assembly.GetName().Name;
        foreach (var r in asm.GetReferencedAssemblies())
            if (r.Name == engine) return true;
        return false;
    }

    // The game's assembly may not be loaded yet when the first document is read. A released game
    // is one bundled file (the engine has no file of its own then): the game's assembly is inside it.
    private static void EnsureGameLoaded()
    {
        try
        {
            var path = System.IO.Path.Combine(AppContext.BaseDirectory, "Wisp.Game.dll");
#pragma warning disable IL3000 // an empty location is exactly the sign of a bundled assembly asked for here
            bool bundled = typeof(Component).Assembly.Location.Length == 0;
#pragma warning restore IL3000
            if (bundled || File.Exists(path)) Assembly.Load(new AssemblyName("Wisp.Game"));
        }
        catch (Exception)
        {
            // Without the game's assembly only engine and test components are known.
        }
    }
}
