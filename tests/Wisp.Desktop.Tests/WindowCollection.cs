namespace Wisp.Desktop.Tests;

/// <summary>Tests that open windows run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
