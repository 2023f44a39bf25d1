using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Input;
using Wisp.Engine.Particles;
using Wisp.Engine.Rendering;
using Wisp.Game.Core;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>
/// A bellows the player pumps by dragging down: each physics step of downward drag adds power and
/// squashes it; at full power it lights its fire and raises <see cref="onMaxPowerReached"/>.
/// </summary>
public class BlowerController : Component
{
    public bool isBeingControlled;
    public Vector3 lastDirection;
    public float minScale = 0.15f;
    public float maxScale = 1f;
    public float sensibility = 1f;
    public float currentPower;
    public float currentNormalizedPower;
    public float maxPower = 15f;
    public ParticleSystem? fire;
    public ParticleSystem? midParticles;
    public MeshRenderer? benchRenderer;
    public GameEvent onMaxPowerReached = new();
    public Color c;

    /// <summary>Share of full power above which the middle particles show.</summary>
    public const float MidPower = 0.35f;

    private int _finger = -1;

    public override void Start()
    {
        // The squash is clamped to [minScale, maxScale] every step; an inverted pair would fail each time.
        if (minScale > maxScale)
        {
            LevelDataWarning.Report(this, nameof(minScale), $"is {minScale}, above maxScale {maxScale}; the two are taken the other way round.");
            (minScale, maxScale) = (maxScale, minScale);
        }
    }

    /// <summary>The player starts pumping.</summary>
    public void Control() => isBeingControlled = true;

    public override void FixedUpdate()
    {
        if (!isBeingControlled || !GameplayTouches.DragStep(ref _finger, ref lastDirection, out var drag)) return;
        // Only the drag's direction counts, so a long drag pumps no more than a short one.
        float a = drag == Vector3.Zero ? 0f : Vector3.Normalize(drag).Y * sensibility;
        AddPower(-a);
        var scale = Node.LocalScale;
        scale.Y = Math.Clamp(scale.Y - a, minScale, maxScale);
        Node.LocalScale = scale;
    }

    private void AddPower(float f)
    {
        if (f >= 0f || currentNormalizedPower >= 1f) return;
        currentPower += MathF.Abs(f);
        currentNormalizedPower = maxPower > 0f ? MathUtil.Clamp01(currentPower / maxPower) : 1f;
        if (Alive(benchRenderer))
            benchRenderer.Material.SetColor(Material.EmissionProperty, Color.Lerp(c, Color.White, currentNormalizedPower));
        if (currentNormalizedPower > MidPower && Alive(midParticles)) midParticles.Node.SetActive(true);
        if (currentNormalizedPower < 1f) return;
        isBeingControlled = false;
        if (Alive(fire)) fire.Node.SetActive(true);
        onMaxPowerReached.Invoke();
    }
}
