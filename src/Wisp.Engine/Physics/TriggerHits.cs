namespace Wisp.Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum TriggerHits
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    Default,
    /// <summary>Triggers are skipped.</summary>
    Ignore,
    /// <summary>Triggers are reported like solid colliders.</summary>
    Include,
}
