/*
 * Holds node, component and list references, given as paths in the benchmark's document.
 */
using Wisp.Engine.Core;

namespace Wisp.Bench.Documents;

public sealed class BenchLink : Component
{
    public Node? target;
    public BenchMover? mover;
    public List<Node> waypoints = new();
}
