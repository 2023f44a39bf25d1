using Wisp.Engine.Core;

namespace Wisp.Game.Core;

/// <summary>Shows its node only once the player has reached a given level.</summary>
public class EnableAtLevel : Component
{
    public int showFromLevel = 3;
    public MainMenuManager? manager;

    public override void Start()
    {
        // Without the menu wired in, the stored index it would read is used directly.
        int index = Alive(manager) ? manager.currentLevelIndex : GameManager.StoredLevelIndex;
        Node.SetActive(index >= showFromLevel);
    }
}
