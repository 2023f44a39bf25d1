namespace Wisp.Game;

/// <summary>A laser barrier: the first time the ghost flies into it the level is lost; the ghost stays visible.</summary>
public class LaserTrigger : Component
{
    public bool alreadyActivated;
    public GameEvent OnLaserEnter = new();

    public override void OnTriggerEnter(Collider other)
    {
        if (alreadyActivated || other.Node.GetComponent<GhostCharacter>() is null) return;
        alreadyActivated = true;
        OnLaserEnter?.Invoke();
        GameManager.get.EndLevel(false);
    }
}
