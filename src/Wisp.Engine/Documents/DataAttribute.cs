namespace Wisp.Engine;

/// <summary>
/// Makes a private or protected field part of the component's data: documents set it, copies and
/// the writer carry it. Public fields are data without it; mark one [NonSerialized] to leave it out.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class DataAttribute : Attribute
{
}
