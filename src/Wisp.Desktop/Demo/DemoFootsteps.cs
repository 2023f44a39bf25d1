using Wisp.Engine.Core;

namespace Wisp.Desktop.Demo;

/// <summary>Takes the walking clips' step events for the demo's people, which make no sound.</summary>
public sealed class DemoFootsteps : Component
{
    public int Steps { get; private set; }

    /// <summary>Called by the animator at each footfall of a walk or run.</summary>
    public void PlayStepSound() => Steps++;
}
