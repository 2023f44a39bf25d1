using System.Reflection;

namespace Wisp.Engine;

/// <summary>One data field of a component or data type, with how its value is handled.</summary>
internal sealed class FieldModel
{
    public FieldModel(FieldInfo info)
    {
        Info = info;
        Name = info.Name;
    }

    public string Name { get; }

    public FieldInfo Info { get; }

    public Type Type => Info.FieldType;

    // Resolved on first use: a data type may hold a list of itself.
    public TypeModel Model => field ??= TypeModel.Of(Info.FieldType);

    public object? Get(object owner) => Info.GetValue(owner);

    public void Set(object owner, object? value) => Info.SetValue(owner, value);
}
