namespace Wisp.Engine.Tests.Documents.Fixtures;

/// <summary>A handle only code makes: not data, so documents cannot set it and copies leave it alone.</summary>
public sealed class DocHandle
{
    internal DocHandle() { }

    public int id;
}
