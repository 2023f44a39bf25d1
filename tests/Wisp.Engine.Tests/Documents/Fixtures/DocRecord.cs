/*
 * Nested data with a node reference and a list, which copies must remap and duplicate.
 */
using Wisp.Engine.Core;

namespace Wisp.Engine.Tests.Documents.Fixtures;

[Serializable]
public sealed class DocRecord
{
    public string name = "";
    public float delay;
    public Node? where;
    public List<float> keys = new();
}
