namespace Wisp.Engine.Tests.Documents.Fixtures;

/// <summary>A class that is not data: documents cannot set it, copies leave it alone.</summary>
public sealed class DocHandle
{
    public int id;
}
