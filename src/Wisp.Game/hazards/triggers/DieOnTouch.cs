using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Core;
using Wisp.Game.Npc;

namespace Wisp.Game.Hazards.Triggers;

/// <summary>
/// Kills the robot on its node the first time one of the listed colliders touches it, or, for a
/// bonus robot, turns it into a burst of coins the ghost can pick up.
/// </summary>
public class DieOnTouch : Component
{
    public List<Collider> deadlyColliderList = new();
    public bool alreadyDead;
    public bool bonusDeath;

    public override void OnTriggerEnter(Collider other)
    {
        if (alreadyDead || !deadlyColliderList.Contains(other)) return;
        alreadyDead = true;
        Die();
    }

    private void Die()
    {
        var fx = GameManager.get.fxManager;
        if (bonusDeath)
        {
            if (Alive(fx)) fx.MakeCoinsPickableExplosion(Position);
            Node.SetActive(false);
            return;
        }
        if (Alive(fx)) fx.MakeLittleExplosion(Position);
        var robot = GetComponent<RobotCharacter>();
        if (Alive(robot)) robot.GetKilled();
    }
}
