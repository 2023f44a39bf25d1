using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Rendering;
using Wisp.Engine.Sequences;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Effects;

/// <summary>A flask thrown at a spot: it tumbles there in an arc, bursts into particles and opens a portal.</summary>
public class FlaskAnimator : Component
{
    private const float JumpPower = 1.75f;
    private const float JumpTime = 1.3f;
    private const float SpinTime = 1.25f;
    private const float SpinAngle = 600f;
    private const float BurstAfter = 0.75f;
    private const float PortalAfter = 0.1f;

    public Node? destiny;
    public ParticleSystem? particles;
    public ParticleSystem? portal;
    public ParticleSystem? originParticles;

    /// <summary>Throws the flask at <see cref="destiny"/>.</summary>
    public void StartSequence() => StartSequence(FlaskSequence());

    private IEnumerator FlaskSequence()
    {
        var node = Node;
        node.SetParent(null, keepWorld: true);
        if (Alive(destiny)) node.TweenJump(destiny.Position, JumpPower, 1, JumpTime).SetEase(Ease.OutSine);
        node.TweenRotate(new Vector3(SpinAngle), SpinTime, RotateMode.FastBeyond360);

        yield return Wait.Seconds(BurstAfter);
        var mesh = GetComponent<MeshRenderer>();
        if (Alive(mesh)) mesh.Enabled = false;
        if (Alive(particles))
        {
            var p = particles.Node;
            if (Alive(portal)) p.LookAt(portal.Node.Position);
            // Facing away from the portal: the burst streams back towards the thrower.
            p.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * p.Rotation;
            p.SetActive(true);
            particles.Play();
        }
        if (Alive(originParticles)) originParticles.Node.SetActive(false);

        yield return Wait.Seconds(PortalAfter);
        if (Alive(portal))
        {
            portal.Node.SetActive(true);
            portal.Play();
        }
    }
}
