using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Rendering;
using Wisp.Game.Player;

namespace Wisp.Game.Npc;

/// <summary>
/// A flying drone: it sounds its alarm when it first attacks, closes on a target within range at
/// high speed with a line drawn to it, and stays put for good once it stops attacking.
/// </summary>
public class DroneCharacter : BaseCharacter
{
    /// <summary>Beyond this distance the drone does not chase and shows no line.</summary>
    public const float ChaseRange = 10f;

    public float droneChaseSpeed = 20f;
    public LineRenderer? selfRenderer;
    /// <summary>The drone stays put (set once it stops attacking).</summary>
    public bool isStatic;
    public bool alarmActivated;

    /// <summary>Each frame of an attack: the drone's own chase, which neither walks nor sets the AI's state.</summary>
    public override void ChaseTarget()
    {
        if (isStatic) return;
        if (!alarmActivated)
        {
            var alarm = GetComponent<AudioSource>();
            if (Alive(alarm)) alarm.Play();
            alarmActivated = true;
        }

        var aimed = target;
        if (!Alive(aimed)) return;
        var position = BodyPosition;
        var at = aimed.Position;
        var flat = new Vector3(at.X, position.Y, at.Z);
        if (Vector3.Distance(at, position) < ChaseRange)
        {
            var toward = flat - position;
            if (toward.LengthSquared() > 1e-12f)
            {
                var look = MathUtil.LookRotation(toward, Vector3.UnitY);
                SetPlacement(MathUtil.MoveTowards(position, flat, droneChaseSpeed * Time.DeltaTime),
                    MathUtil.RotateTowards(BodyRotation, look, 2f * rotationSpeed));
            }
            if (!Alive(selfRenderer)) selfRenderer = GetComponentInChildren<LineRenderer>();
            var line = selfRenderer;
            if (!Alive(line)) return;
            line.Enabled = true;
            if (line.positionCount < 2) line.positionCount = 2;
            line.SetPosition(0, BodyPosition);
            line.SetPosition(1, at + Vector3.UnitY);
        }
        else if (Alive(selfRenderer) && selfRenderer.Enabled)
        {
            selfRenderer.Enabled = false;
        }
    }

    private void SetPlacement(Vector3 position, Quaternion rotation)
    {
        // A drone flies free of physics: its body, if any, is placed at once.
        if (Alive(rb))
        {
            rb.position = position;
            rb.rotation = rotation;
        }
        Node.Position = position;
        Node.Rotation = rotation;
    }

    /// <summary>Ends the attack as any character does; the drone then stays where it is.</summary>
    public override void StopAttacking()
    {
        base.StopAttacking();
        isStatic = true;
    }

    /// <summary>Hides the drone's beam line, if it has one.</summary>
    public void TurnLineOff()
    {
        if (!Alive(selfRenderer)) selfRenderer = GetComponentInChildren<LineRenderer>();
        if (Alive(selfRenderer)) selfRenderer.Enabled = false;
    }
}
