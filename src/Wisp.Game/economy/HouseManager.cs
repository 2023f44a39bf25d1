namespace Wisp.Game;

/// <summary>The spooky house level: its furniture sets and upgrades.</summary>
public class HouseManager : Component
{

}
