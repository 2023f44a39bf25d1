namespace Wisp.Game;

/// <summary>A flying drone that chases what it sees.</summary>
public class DroneCharacter : BaseCharacter
{
    /// <summary>The drone stays put (set once it stops attacking).</summary>
    public bool isStatic;

    /// <summary>Hides the drone's beam line.</summary>
    public void TurnLineOff() { }
}
