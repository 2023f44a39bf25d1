using Wisp.Engine.Audio;
using Wisp.Engine.Physics;
using Wisp.Engine.Tweens;
using Wisp.Game.Core;
using Wisp.Game.Npc;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Projectiles;

/// <summary>
/// A vacuum cleaner: while it is on, it sucks in the characters that enter its volume. The free
/// ghost dies as it is caught; a person's vacuum also takes robots, a robot's does not.
/// </summary>
public class Weapon_Vacuum : Weapon
{
    public AudioSource? selfAudioSource;

    /// <summary>Seconds an absorbed character takes to shrink to nothing.</summary>
    public const float ShrinkTime = 0.5f;

    /// <summary>Seconds an absorbed character takes to reach the nozzle, after which it is gone.</summary>
    public const float SuckTime = 0.6f;

    public override void Start() => selfAudioSource = GetComponent<AudioSource>();

    protected override void PlayAttackSound(bool ON)
    {
        var audio = selfAudioSource;
        if (!Alive(audio)) return;
        // The hum loops: a weapon switched on again while it still hums (its particles ran out
        // before the finger lifted) goes on humming instead of starting the loop over.
        if (ON) { if (!audio.IsPlaying) audio.Play(); }
        else audio.Stop();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!isActive) return;
        var character = other.Node.GetComponent<BaseCharacter>();
        if (!Alive(character) || character == owner) return;
        if (character.isPossessed || character.isBeingAbsorbed) return;
        if (character is RobotCharacter && GetComponentInParent<HumanCharacter>() is null) return;
        if (character is GhostCharacter ghost)
        {
            // Hidden inside a possessed thing, the ghost is out of reach.
            if (ghost.isPossessing) return;
            // Sucked in, not popped: the absorption below is the moment.
            var game = GameManager.get;
            game.SetLoseReason(LoseReason.Caught);
            if (Alive(game.fxManager)) game.fxManager.MakeLoseEffect(LoseReason.Caught, ghost.Position + Vector3.UnitY * 0.4f);
            ghost.GetKilled();
        }
        Absorb(character);
    }

    private void Absorb(BaseCharacter character)
    {
        character.isBeingAbsorbed = true;
        // A walking robot would go on walking while it is sucked in, and its obstacle check would end the suction.
        if (character is RobotCharacter robot) robot.StopYoYoPatrol();
        // A plasma guard would go on charging and lobbing from inside the nozzle.
        if (character is SuperGuardCharacter guard) guard.StopAttacking();
        var node = character.Node;
        node.SetParent(Node, keepWorld: true);
        node.TweenScale(0f, ShrinkTime).OnComplete(() =>
        {
            if (character is not HumanCharacter) return;
            var fx = GameManager.get.fxManager;
            if (Alive(fx)) fx.MakeCoinFromObject(Position + Vector3.UnitY);
        });

        var drone = GetComponentInParent<DroneCharacter>();
        if (Alive(drone)) drone.TurnLineOff();

        node.TweenLocalMove(Vector3.Zero, SuckTime).OnComplete(() =>
        {
            node.SetActive(false);
            character.SetWalkingAnimation(false);
        });
    }
}
