using Wisp.Engine.Core;

namespace Wisp.Game.Effects;

/// <summary>The outline switch for level wiring: passes on to <see cref="OutlineManagement"/>.</summary>
public class OutlineEnabler : Component
{
    /// <summary>Turns every outline of the scene on or off.</summary>
    public void EnableOutline(bool setON) => OutlineManagement.get.EnableOutline(setON);
}
