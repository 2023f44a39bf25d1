using System.Numerics;
using Wisp.Engine.Core;

namespace Wisp.Engine.Tests.Input;

/// <summary>Runs a check in Update, to see what game code sees in its frame.</summary>
internal sealed class StateProbe : Component
{
    public Action? Read;

    public override void Update() => Read?.Invoke();
}
