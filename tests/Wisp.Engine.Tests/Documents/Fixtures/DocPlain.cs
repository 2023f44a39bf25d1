namespace Wisp.Engine.Tests.Documents.Fixtures;

/// <summary>A record of a few fields without [Serializable]: still data, through its public fields.</summary>
public sealed class DocPlain
{
    public int startLevel;
    public string worldName = "";
}
