namespace Wisp.Game;

/// <summary>The spooky house interface: upgrade buttons and prices.</summary>
public class FunHouseUIController : Component
{
    public HouseManager? houseManager;

    /// <summary>Builds the interface for the current house.</summary>
    public void Setup() { }
}
