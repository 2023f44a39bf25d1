using Wisp.Engine.Core;
using Wisp.Engine.Documents;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>Makes a copy of a debugging level piece on request.</summary>
public class DebugInstancer : Component
{
    public Node? levelDebug;

    /// <summary>Creates a copy of <see cref="levelDebug"/>.</summary>
    public void DebugInstance()
    {
        if (Alive(levelDebug)) Objects.Instantiate(levelDebug);
    }
}
