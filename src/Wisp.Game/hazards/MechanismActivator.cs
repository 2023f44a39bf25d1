namespace Wisp.Game;

/// <summary>A mechanism's gauge that fills step by step.</summary>
public class MechanismActivator : Component
{
    /// <summary>Fills the gauge by one step.</summary>
    public virtual void IncreaseCount() { }
}
