/*
 * Counts presses; the benchmark's document makes each onPressed call another node's Press.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Events;

namespace Wisp.Bench.Documents;

public sealed class BenchSwitch : Component
{
    public GameEvent onPressed = new();
    public int presses;

    public void Press() => presses++;
}
