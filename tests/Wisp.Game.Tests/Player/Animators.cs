using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Game.Player;
using Wisp.Game.Tests.Fixtures;

namespace Wisp.Game.Tests.Player;

/// <summary>An animation controller with the parameters characters use.</summary>
internal static class Animators
{
    private static readonly string[] CharacterParameters =
    [
        "IsMoving:bool", "IsFiring:bool", "IsSitting:bool", "MoveSpeed:float", "UnPossessFall:trigger",
        "StandUp:trigger",
    ];

    /// <summary>Puts an animator on a child of the node; characters find it among their children when created.</summary>
    public static Animator AddTo(Node node)
    {
        var model = new Node("Model", node);
        var animator = model.AddComponent<Animator>();
        animator.Controller = IdleController.Parse("Character.json", CharacterParameters);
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
