namespace Wisp.Game;

/// <summary>The animation states of scenery people.</summary>
public class HumanoidBehaviours : Component
{
    /// <summary>Raised on every fade-out of a person; made anew by each person that is created.</summary>
    public static GameEvent? possessionEventCounter;

    static HumanoidBehaviours() => StaticState.Register(() => possessionEventCounter = null);

    /// <summary>The person fades away and leaves the level.</summary>
    public void FadeOut() { }
}
