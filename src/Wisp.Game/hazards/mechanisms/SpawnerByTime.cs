using Wisp.Engine.Core;
using Wisp.Engine.Documents;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>Once started, makes a copy of its template one unit above itself every interval, for good.</summary>
public class SpawnerByTime : Component
{
    public Node? objectTemplate;
    public float instanceInterval = 1f;
    public bool instancing;
    public float timeSinceLastInstance;

    /// <summary>Starts spawning: the first copy comes one interval from now.</summary>
    public void StartInstancing() => instancing = true;

    public override void Update()
    {
        if (!instancing) return;
        timeSinceLastInstance += Time.DeltaTime;
        if (timeSinceLastInstance < instanceInterval) return;
        timeSinceLastInstance = 0f;
        var template = objectTemplate;
        if (Alive(template)) Objects.Instantiate(template, Position + Vector3.UnitY, template.Rotation);
    }
}
