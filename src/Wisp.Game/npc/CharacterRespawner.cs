using Wisp.Engine.Core;
using Wisp.Engine.Tweens;
using Wisp.Game.Core;

namespace Wisp.Game.Npc;

/// <summary>Puts the ghost back at a spawn point, free of any parent, at its template's size.</summary>
public class CharacterRespawner : Component
{
    /// <summary>Seconds the ghost takes to regain its size.</summary>
    public const float ScaleTime = 0.25f;

    public Node? spawnPosition;

    /// <summary>Level-wired: the ghost reappears at the spawn point.</summary>
    public void Respawn()
    {
        var gm = GameManager.get;
        var ghost = gm.currentMainCharacter;
        if (!Alive(ghost)) return;
        var node = ghost.Node;
        node.SetActive(true);
        var spawn = spawnPosition;
        if (Alive(spawn))
        {
            node.Position = spawn.Position;
            node.Rotation = spawn.Rotation;
            if (Alive(ghost.rb))
            {
                ghost.rb.position = spawn.Position;
                ghost.rb.rotation = spawn.Rotation;
            }
        }
        node.SetParent(null, keepWorld: true);
        var template = gm.mainCharacterTemplate;
        if (Alive(template)) node.TweenScale(template.Node.LocalScale, ScaleTime);
    }
}
