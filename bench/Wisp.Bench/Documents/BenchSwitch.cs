using Wisp.Engine;

namespace Wisp.Bench.Documents;

public sealed class BenchSwitch : Component
{
    public GameEvent onPressed = new();
    public int presses;

    public void Press() => presses++;
}
