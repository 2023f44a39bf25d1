/*
 * Gives the benchmark's document a number, vector, flag and text to fill.
 */
using System.Numerics;
using Wisp.Engine.Core;

namespace Wisp.Bench.Documents;

public sealed class BenchMover : Component
{
    public float speed = 1f;
    public Vector3 direction;
    public bool loop;
    public string label = "";
}
