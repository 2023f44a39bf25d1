using System.Collections.Concurrent;
using System.Reflection;
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Events;

namespace Wisp.Engine.Documents;

/// <summary>
/// What the document format knows about a type: its kind, the element type of a list, the
/// argument type of an event, and the data fields of a component or plain data type.
/// </summary>
internal sealed class TypeModel
{
    private static readonly ConcurrentDictionary<Type, TypeModel> Cache = new();

    private FieldModel[]? _fields;
    private Dictionary<string, FieldModel>? _byName;

    private TypeModel(Type type)
    {
        Type = type;
        Kind = KindOf(type, out var element, out var eventArg);
        ElementType = element;
        EventArgType = eventArg;
    }

    public Type Type { get; }

    public ValueKind Kind { get; }

    /// <summary>Element type of a list or array.</summary>
    public Type? ElementType { get; }

    /// <summary>Argument type of a one-argument event; null for an event without argument.</summary>
    public Type? EventArgType { get; }

    /// <summary>Data fields, most derived class first, in declaration order.</summary>
    public FieldModel[] Fields
    {
        get
        {
            if (_fields is null) BuildFields();
            return _fields!;
        }
    }

    public static TypeModel Of(Type type) => Cache.GetOrAdd(type, static t => new TypeModel(t));

    public FieldModel? Find(string name)
    {
        if (_byName is null) BuildFields();
        return _byName!.TryGetValue(name, out var f) ? f : null;
    }

    /// <summary>Whether a value of this kind is an immutable value that copies by assignment.</summary>
    public bool CopiesByValue => Kind is >= ValueKind.Bool and <= ValueKind.Sound
        || (Kind == ValueKind.Data && Type.IsValueType && !HasReferenceFields());

    private bool HasReferenceFields()
    {
        foreach (var f in Fields)
            if (!f.Model.CopiesByValue) return true;
        return false;
    }

    private void BuildFields()
    {
        var list = new List<FieldModel>();
        var byName = new Dictionary<string, FieldModel>(StringComparer.Ordinal);
        for (var t = Type; t is not null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.Name.Contains('<')) continue; // compiler-made backing fields
                if (f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(DataAttribute))) continue;
                if (byName.ContainsKey(f.Name)) continue; // a hiding field in a subclass wins
                var fm = new FieldModel(f);
                list.Add(fm);
                byName[f.Name] = fm;
            }
            foreach (var pr in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (!pr.IsDefined(typeof(DataAttribute)) || byName.ContainsKey(pr.Name)) continue;
                if (pr.GetMethod is null || pr.SetMethod is null || !pr.SetMethod.IsPublic || pr.GetIndexParameters().Length > 0)
                    throw new InvalidOperationException($"{t.Name}.{pr.Name} is marked [Data] but is not a public read-write property.");
                var pm = new FieldModel(pr);
                list.Add(pm);
                byName[pr.Name] = pm;
            }
        }
        _byName = byName;
        _fields = list.ToArray();
    }

    private static ValueKind KindOf(Type t, out Type? element, out Type? eventArg)
    {
        element = null;
        eventArg = null;
        if (t == typeof(bool)) return ValueKind.Bool;
        if (t == typeof(int)) return ValueKind.Int;
        if (t == typeof(long)) return ValueKind.Long;
        if (t == typeof(short)) return ValueKind.Short;
        if (t == typeof(byte)) return ValueKind.Byte;
        if (t == typeof(uint)) return ValueKind.UInt;
        if (t == typeof(float)) return ValueKind.Float;
        if (t == typeof(double)) return ValueKind.Double;
        if (t == typeof(string)) return ValueKind.String;
        if (t.IsEnum) return ValueKind.Enum;
        if (t == typeof(Vector2)) return ValueKind.Vector2;
        if (t == typeof(Vector3)) return ValueKind.Vector3;
        if (t == typeof(Vector4)) return ValueKind.Vector4;
        if (t == typeof(Quaternion)) return ValueKind.Quaternion;
        if (t == typeof(Color)) return ValueKind.Color;
        if (t == typeof(AudioClip)) return ValueKind.Sound;
        if (t == typeof(Node)) return ValueKind.Node;
        if (typeof(Component).IsAssignableFrom(t)) return ValueKind.Component;
        if (t == typeof(Template)) return ValueKind.Template;
        if (t == typeof(GameEvent)) return ValueKind.Event;
        for (var b = t; b is not null; b = b.BaseType)
        {
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(GameEvent<>))
            {
                if (t.IsAbstract || t.GetConstructor(Type.EmptyTypes) is null) return ValueKind.Unsupported;
                eventArg = b.GetGenericArguments()[0];
                return ValueKind.Event;
            }
        }
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            element = t.GetElementType()!;
            return Of(element).Kind == ValueKind.Unsupported ? ValueKind.Unsupported : ValueKind.Array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            element = t.GetGenericArguments()[0];
            return Of(element).Kind == ValueKind.Unsupported ? ValueKind.Unsupported : ValueKind.List;
        }
        if (IsPlainData(t)) return ValueKind.Data;
        return ValueKind.Unsupported;
    }

    // Structs of our own are data. A class is data when it says so with [Serializable], or when it
    // has a public parameterless constructor and data fields of its own (a curve with its keys, a
    // record of a few fields); handles made only by the engine have neither and stay out.
    private static bool IsPlainData(Type t)
    {
        if (t.IsPrimitive || t.IsPointer || t.IsByRef || t.ContainsGenericParameters) return false;
        var ns = t.Namespace ?? "";
        if (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)) return false;
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(EngineObject).IsAssignableFrom(t)) return false;
        if (t.IsValueType) return !t.IsEnum && Nullable.GetUnderlyingType(t) is null;
        if (!t.IsClass || t.IsAbstract) return false;
        const BindingFlags any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        if (t.IsDefined(typeof(SerializableAttribute), false)) return t.GetConstructor(any, Type.EmptyTypes) is not null;
        if (t.GetConstructor(Type.EmptyTypes) is null) return false;
        foreach (var f in t.GetFields(any))
        {
            if (f.Name.Contains('<') || f.IsDefined(typeof(NonSerializedAttribute))) continue;
            if (f.IsPublic || f.IsDefined(typeof(DataAttribute))) return true;
        }
        return false;
    }
}
