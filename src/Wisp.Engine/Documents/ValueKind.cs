namespace Wisp.Engine.Documents;

/// <summary>How a field's type is read from, written to and copied between documents.</summary>
internal enum ValueKind
{
    Unsupported,
    Bool,
    Int,
    Long,
    Short,
    Byte,
    UInt,
    Float,
    Double,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    // A sound by its name; clips are shared and never change, so they copy by assignment.
    Sound,
    Node,
    Component,
    Template,
    Event,
    List,
    Array,
    Data,
}
