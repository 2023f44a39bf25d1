namespace Wisp.Game;

/// <summary>A mechanism's gauge that fills step by step.</summary>
public class MechanismActivator : Component
{
    public int currentCount;

    /// <summary>Fills the gauge by one step.</summary>
    public void IncreaseCount() => currentCount += 1;
}
