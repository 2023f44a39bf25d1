using Wisp.Game;
using Wisp.Game.Tests.Fixtures;

namespace Wisp.Game.Tests.Player;

/// <summary>An animation controller with the parameters characters use.</summary>
internal static class Animators
{
    private const string CharacterParameters = """
    [
      { "name": "IsMoving", "type": "bool" },
      { "name": "IsFiring", "type": "bool" },
      { "name": "IsSitting", "type": "bool" },
      { "name": "MoveSpeed", "type": "float" },
      { "name": "UnPossessFall", "type": "trigger" },
      { "name": "StandUp", "type": "trigger" },
    ]
    """;

    /// <summary>Puts an animator on a child of the node; characters find it among their children when created.</summary>
    public static Animator AddTo(Node node)
    {
        var model = new Node("Model", node);
        var animator = model.AddComponent<Animator>();
        animator.Controller = IdleController.Parse(CharacterParameters, "Character.json");
        return animator;
    }

    /// <summary>Adds an animator to an existing character and points the character at it.</summary>
    public static Animator Add(BaseCharacter character)
    {
        var animator = AddTo(character.Node);
        character.animator = animator;
        return animator;
    }
}
