using Wisp.Engine.Core;

namespace Wisp.Game.Core;

/// <summary>
/// Shows a hint (its first child) after repeated attempts at the same level: from the third
/// attempt in a row. The counters are shared by every such component and last for the run.
/// </summary>
public class ActivateAfterFail : Component
{
    public static int lastPlayedLevel = -1;
    public static int nTries;

    static ActivateAfterFail() => StaticState.Register(() =>
    {
        lastPlayedLevel = -1;
        nTries = 0;
    });

    public override void Start()
    {
        int level = GameManager.get.currentLevelIndex;
        if (level == lastPlayedLevel)
        {
            nTries += 1;
            if (nTries > 1 && Node.ChildCount > 0) Node.GetChild(0).SetActive(true);
        }
        else
        {
            nTries = 0;
        }
        lastPlayedLevel = level;
    }
}
