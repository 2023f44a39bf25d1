using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Minigames;

/// <summary>A statue of the terracotta puzzle: moves one cell of 2 units when the way is free, else shakes.</summary>
public class TerracotaPiece : Component
{
    /// <summary>World units of one grid cell.</summary>
    public const float CellSize = 2f;
    /// <summary>How far ahead the way must be free.</summary>
    public const float BlockCheckDistance = 1.5f;
    public const float MoveTime = 0.6f;
    public const float ShakeTime = 0.4f;
    public const float ShakeStrength = 0.04f;
    public const int ShakeVibrato = 20;
    public const float ShakeRandomness = 90f;

    // The running move or shake: a move started from mid-way would leave the statue off its grid.
    private Tween? _tween;

    /// <summary>Moves the statue one cell along the unit <paramref name="movement"/> (screen up is world +z), if free; refused while it still moves or shakes.</summary>
    public void Move(Vector2 movement)
    {
        if (_tween is { IsActive: true }) return;
        var node = Node;
        var from = node.Position;
        var target = from + new Vector3(CellSize * movement.X, 0f, CellSize * movement.Y);
        var direction = target - from;
        // Trigger volumes (the marked row among them) are no walls: a statue may slide into the row.
        bool blocked = direction.LengthSquared() > 0f
            && Physics.Raycast(from, Vector3.Normalize(direction), BlockCheckDistance, Physics.DefaultRaycastLayers, TriggerHits.Ignore);
        _tween = blocked
            ? node.TweenShakePosition(ShakeTime, ShakeStrength, ShakeVibrato, ShakeRandomness, fadeOut: true)
            : node.TweenMove(target, MoveTime);
    }
}
