namespace Wisp.Engine.Particles;

/// <summary>What a system does to its node once it has finished (stopped and no particle left).</summary>
public enum ParticleStopAction
{
    None,
    Disable,
    Destroy,
}
