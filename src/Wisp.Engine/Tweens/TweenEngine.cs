namespace Wisp.Engine;

/// <summary>Runs the tweens of a run: those on the frame after sequences, those on the physics step before the world step.</summary>
public sealed class TweenEngine
{
    private readonly Runtime _runtime;

    internal TweenEngine(Runtime runtime) => _runtime = runtime;

    internal void Advance(float dt, bool fixedStep)
    {
        _ = _runtime;
        _ = dt;
        _ = fixedStep;
    }
}
