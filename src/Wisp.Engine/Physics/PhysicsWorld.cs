namespace Wisp.Engine;

/// <summary>The rigid-body world of a run, stepped by the frame loop at the fixed step.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    internal void Step(float dt)
    {
        _ = _runtime;
        _ = dt;
    }

    internal void DispatchContacts() { }
}
