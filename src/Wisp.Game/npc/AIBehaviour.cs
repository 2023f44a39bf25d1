namespace Wisp.Game;

/// <summary>The mood and reaction state machine of a non-player person; the character base writes its state as it sees, chases and attacks.</summary>
public class AIBehaviour : Component
{
    /// <summary>The moods a person can be in; the numbers are stored in level data.</summary>
    public enum State
    {
        Pasive = 0,
        Watching = 1,
        Attacking = 2,
        Chasing = 3,
        ScaredRun = 4,
        Celebrate = 5,
        Sitting = 6,
        Talking = 7,
        Killed = 8,
    }

    public State currentState = State.Pasive;

    /// <summary>Changes the state; nothing happens when it is already current.</summary>
    public void SetState(State newState)
    {
        if (newState == currentState) return;
        currentState = newState;
    }

    /// <summary>True while on the look-out.</summary>
    public bool IsWatching() => currentState == State.Watching;
}
