using Wisp.Engine.Core;
using Wisp.Engine.Physics;

namespace Wisp.Game.Minigames;

/// <summary>
/// The marked row of the terracotta puzzle: a trigger volume that keeps the statues inside it and
/// wins the puzzle when the last one leaves.
/// </summary>
public class TerracotaRowDetector : Component
{
    public List<TerracotaPiece> pieceList = new();

    public override void OnTriggerEnter(Collider other)
    {
        var piece = other.Node.GetComponent<TerracotaPiece>();
        if (piece is not null && !pieceList.Contains(piece)) pieceList.Add(piece);
    }

    public override void OnTriggerExit(Collider other)
    {
        var piece = other.Node.GetComponent<TerracotaPiece>();
        if (piece is null || !pieceList.Remove(piece)) return;
        if (pieceList.Count > 0) return;
        var game = GetComponentInParent<TerracotaMinigame>();
        if (Alive(game)) game.OnMiniGameEnd(true);
    }
}
