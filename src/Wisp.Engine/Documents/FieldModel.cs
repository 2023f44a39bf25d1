using System.Reflection;

namespace Wisp.Engine.Documents;

/// <summary>
/// One data member of a component or data type, with how its value is handled: a field, or a
/// property marked [Data] whose setter must run (physics settings rebuild their shape or body).
/// </summary>
internal sealed class FieldModel
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public FieldModel(FieldInfo info)
    {
        _field = info;
        Name = info.Name;
        Type = info.FieldType;
        Limit = info.GetCustomAttribute<DataLimitAttribute>();
    }

    public FieldModel(PropertyInfo info)
    {
        _property = info;
        Name = info.Name;
        Type = info.PropertyType;
        Limit = info.GetCustomAttribute<DataLimitAttribute>();
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>The range documents must keep, if the member has one.</summary>
    public DataLimitAttribute? Limit { get; }

    // Resolved on first use: a data type may hold a list of itself.
    public TypeModel Model => field ??= TypeModel.Of(Type);

    public object? Get(object owner) => _field is not null ? _field.GetValue(owner) : _property!.GetValue(owner);

    public void Set(object owner, object? value)
    {
        if (_field is not null) _field.SetValue(owner, value);
        else _property!.SetValue(owner, value);
    }
}
