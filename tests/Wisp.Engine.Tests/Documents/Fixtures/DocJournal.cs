using Wisp.Engine.Core;
using Wisp.Engine.Hosting;

namespace Wisp.Engine.Tests.Documents.Fixtures;

/// <summary>What the fixture components did, in order, for the current run.</summary>
public sealed class DocJournal
{
    public List<string> Lines { get; } = new();

    public static void Add(string line) => Runtime.Current.Service<DocJournal>().Lines.Add(line);

    public static List<string> Of(HeadlessHost host) => host.Runtime.Service<DocJournal>().Lines;
}
