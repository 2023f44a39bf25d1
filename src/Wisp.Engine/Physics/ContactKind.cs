namespace Wisp.Engine.Physics;

/// <summary>Phase of a contact notification; the order is the order within one pair and step.</summary>
internal enum ContactKind
{
    Enter,
    Stay,
    Exit,
}
