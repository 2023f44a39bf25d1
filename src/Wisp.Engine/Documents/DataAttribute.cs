namespace Wisp.Engine.Documents;

/// <summary>
/// Makes a private or protected field part of the component's data: documents set it, copies and
/// the writer carry it. Public fields are data without it; mark one [NonSerialized] to leave it out.
/// On a public read-write property it makes the property data too, set through its setter.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class DataAttribute : Attribute
{
}
