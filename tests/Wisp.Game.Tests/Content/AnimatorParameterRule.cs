/*
 * Compares the animator parameters set by game code with those declared in the controller files,
 * for the nodes of one loaded document at a time. Check walks the components below the given roots
 * and matches each against Table by type, then handles the few actors whose parameter name or
 * animator depends on their own fields. Every pairing goes to Expect, which loads the controller
 * through a cache and adds a line to the caller's problem list on a mismatch. Table is kept by
 * hand, so a new parameter set in code needs a row here to be checked.
 */
using System.Reflection;
using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Minigames;
using Wisp.Game.Npc;
using Wisp.Game.Player;
using static Wisp.Engine.Animation.AnimatorParameterType;

namespace Wisp.Game.Tests.Content;

/// <summary>
/// A document check: every animation parameter the game's code sets on an actor's animator is
/// declared by that animator's controller, with the kind the code uses. A missing or mistyped
/// parameter is only a warning at run time, and the animation it should start never plays.
/// </summary>
internal sealed class AnimatorParameterRule
{
    /// <summary>
    /// One parameter that an actor type sets. When narrows the row to actors whose settings or
    /// overrides lead to that call; null applies it to every instance of the type.
    /// </summary>
    private readonly record struct Fired(Type Actor, string Name, AnimatorParameterType Kind, Func<Component, bool>? When = null);

    // What the code sets, by actor type (subclasses included), on the animator on the actor's node
    // or below it.
    private static readonly Fired[] Table =
    [
        // The character base: possession, walking, firing, standing up.
        new(typeof(BaseCharacter), "IsMoving", Bool),
        new(typeof(BaseCharacter), "MoveSpeed", Float),
        new(typeof(BaseCharacter), "IsFiring", Bool),
        new(typeof(BaseCharacter), "IsSitting", Bool),
        new(typeof(BaseCharacter), "StandUp", Trigger),
        new(typeof(BaseCharacter), "UnPossessFall", Trigger),
        new(typeof(HumanCharacter), "FreeFalling", Trigger),
        new(typeof(RobotCharacter), "Attacking", Bool),
        new(typeof(RobotCharacter), "Die", Trigger),
        // The reaction AI of people.
        new(typeof(AIBehaviour), "WatchingEnfasis", Float),
        new(typeof(AIBehaviour), "IsFiring", Bool),
        new(typeof(AIBehaviour), "IsSitting", Bool),
        new(typeof(AIBehaviour), "IsMoving", Bool),
        new(typeof(AIBehaviour), "MoveSpeed", Float),
        new(typeof(AIBehaviour), "FearRun", Trigger),
        new(typeof(AIBehaviour), "Terrified", Trigger),
        new(typeof(AIBehaviour), "GetScared", Trigger),
        new(typeof(AIBehaviour), "Slip", Trigger),
        new(typeof(AIBehaviour), "FreeFalling", Trigger),
        new(typeof(AIBehaviour), "RandomDance", Int),
        new(typeof(AIBehaviour), "Celebrate", Trigger),
        new(typeof(AIBehaviour), "RandomTalk", Int),
        new(typeof(AIBehaviour), "Talking", Trigger),
        // Scenery people.
        new(typeof(HumanoidBehaviours), "Idle", Bool),
        new(typeof(HumanoidBehaviours), "Sleeping", Bool),
        new(typeof(HumanoidBehaviours), "Walking", Bool),
        new(typeof(HumanoidBehaviours), "Terrifed", Bool),
        new(typeof(HumanoidBehaviours), "Running", Bool),
        new(typeof(HumanoidBehaviours), "WalkDirection", Float),
        new(typeof(HumanoidBehaviours), "JumpScare", Trigger),
        new(typeof(HumanoidBehaviours), "Slip", Trigger),
        new(typeof(HumanoidBehaviours), "StandFromFloor", Trigger),
        // Patrols and watchers.
        new(typeof(CharacterPatrolController), "WatchingEnfasis", Float),
        new(typeof(CharacterPatrolController), "Turn180", Trigger, c => ((CharacterPatrolController)c).yoyoPatrol),
        new(typeof(SimpleWatchmen), "GetDizzy", Trigger),
        new(typeof(SimpleWatchmen), "Die", Trigger),
        new(typeof(JumperCharacter), "StandUp", Trigger),
        new(typeof(ZombieCharacter), "StandUp", Trigger),
        new(typeof(AnimalSimplePath), "isRunning", Bool),
        new(typeof(AnimalSimplePath), "Attack", Trigger, c => ((AnimalSimplePath)c).attackAfterFirstPath),
        // Robots and shooters.
        new(typeof(BossRobotBehaviour), "Take Damage", Trigger),
        new(typeof(BossRobotBehaviour), "Die", Trigger),
        new(typeof(MinionBehaviour), "Attack", Trigger),
        new(typeof(SimpleDetectorBotBehaviour), "IsMoving", Bool),
        new(typeof(SimpleDetectorBotBehaviour), "Die", Trigger),
        new(typeof(GenericShooterBehaviour), "HoldAttack", Bool),
        new(typeof(GenericShooterBehaviour), "Attack", Trigger),
        new(typeof(GenericShooterBehaviour), "Hit", Trigger),
        // Things the ghost drives: the base step and release unless a driver replaces them.
        new(typeof(ControllableEntity), "IsMoving", Bool, c => UsesBase(c, nameof(ControllableEntity.FixedUpdate))),
        new(typeof(ControllableEntity), "Attack", Trigger, c => ((ControllableEntity)c).hasActionOnRelease && UsesBase(c, nameof(ControllableEntity.DoReleaseAction))),
        new(typeof(ControllableBoat), "IsMoving", Bool),
        new(typeof(ControllableGolem), "IsMoving", Bool),
        new(typeof(ControllablePeaPlant), "Shoot", Trigger),
        new(typeof(ControllableWolf), "Jump", Trigger),
        new(typeof(TrolleyController), "SitTrap", Trigger),
        new(typeof(PullingMummyController), PullingMummyController.PullingParameter, Bool),
    ];

    private readonly string _contentRoot;
    /// <summary>
    /// Parsed controllers by resource name, kept for the life of the rule. A null value records a
    /// file that could not be read, so it is not tried again for each actor.
    /// </summary>
    private readonly Dictionary<string, AnimatorController?> _controllers = new(StringComparer.Ordinal);

    public AnimatorParameterRule(string contentRoot) => _contentRoot = contentRoot;

    /// <summary>
    /// Reflection returns the most derived version of the method, so its declaring type shows
    /// whether a driver replaced it. For a driver that overrides FixedUpdate the declaring type is
    /// the driver, the result is false, and the base row for IsMoving is skipped. The method has to
    /// be public and have one overload, or the lookup itself fails.
    /// </summary>
    private static bool UsesBase(Component c, string method) =>
        c.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public)!.DeclaringType == typeof(ControllableEntity);

    public void Check(string path, IReadOnlyList<Node> roots, List<string> problems)
    {
        foreach (var root in roots)
        {
            // Inactive nodes are included, since an actor hidden at load can be switched on later
            // and would then need its parameters.
            foreach (var actor in root.GetComponentsInChildren<Component>(includeInactive: true))
            {
                // The search covers the actor's own node and those below it. It may find nothing,
                // which Expect accepts.
                var animator = actor.Node.GetComponentInChildren<Animator>(includeInactive: true);
                // Rows add up over base types: a ZombieCharacter must satisfy the BaseCharacter
                // rows as well as its own. The type test comes before When, which is what makes
                // the casts inside the When conditions valid.
                foreach (var f in Table)
                    if (f.Actor.IsInstanceOfType(actor) && (f.When is null || f.When(actor)))
                        Expect(animator, actor, f.Name, f.Kind, problems);
                // These names or animators come from the instance's fields, so a fixed row cannot
                // express them.
                switch (actor)
                {
                    // The case applies when InitialStateParameter is not null; a person without
                    // one has just the table rows to meet.
                    case HumanoidBehaviours person when person.InitialStateParameter is { } pose:
                        // The starting state fires its name as a trigger when the controller has one.
                        Expect(animator, actor, pose, Bool, problems, alsoAllowed: Trigger);
                        break;
                    case SimplePath walk when walk.target is not null:
                        // The animator belongs to the walked target and not to the path's node,
                        // and runningPath decides which one of the two flags is needed.
                        Expect(walk.target.GetComponentInChildren<Animator>(includeInactive: true), actor, walk.runningPath ? "Running" : "Walking", Bool, problems);
                        break;
                    case TerracotaMinigame statues:
                        // Every animator below the minigame is checked, where the table's lookup
                        // would stop at the first one found.
                        foreach (var a in statues.Node.GetComponentsInChildren<Animator>(includeInactive: true))
                            Expect(a, actor, "Knee", Trigger, problems);
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Adds at most one problem for each call: an unreadable controller, a missing parameter or a
    /// wrong kind, in that order.
    /// </summary>
    private void Expect(Animator? animator, Component actor, string name, AnimatorParameterType kind, List<string> problems,
        AnimatorParameterType? alsoAllowed = null)
    {
        // Code skips an actor without an animator or controller.
        if (animator is null || string.IsNullOrEmpty(animator.controller)) return;
        var controller = Load(animator.controller);
        // The shared start of all three messages, such as "HumanCharacter sets 'IsMoving' (bool)"
        // after the node's path, completed by the reason.
        string who = $"'{actor.Node.Path}': {actor.GetType().Name} sets '{name}' ({kind.ToString().ToLowerInvariant()})";
        if (controller is null)
        {
            problems.Add($"{who}, and its controller '{animator.controller}' cannot be read");
            return;
        }
        // A negative index means that the name is not declared. When alsoAllowed is null it equals
        // no declared type, so the kind alone decides.
        int i = controller.ParameterIndex(name);
        if (i < 0) problems.Add($"{who}, which {animator.controller} lacks");
        else if (controller.Parameters[i].Type != kind && controller.Parameters[i].Type != alsoAllowed)
            problems.Add($"{who}, which {animator.controller} declares as a {controller.Parameters[i].Type.ToString().ToLowerInvariant()}");
    }

    /// <summary>
    /// Returns null for a controller that cannot be read, and gives the same answer for the same
    /// name on later calls.
    /// </summary>
    private AnimatorController? Load(string resource)
    {
        // A stored null also counts as found, so a broken file is read once however many actors
        // use it.
        if (_controllers.TryGetValue(resource, out var known)) return known;
        var file = Path.Combine(_contentRoot, resource + ".json");
        AnimatorController? controller = null;
        // A missing file or a malformed one becomes a reported problem, so the rest of the
        // document is still checked. Other exception types pass through and stop the check.
        try
        {
            controller = AnimatorController.Parse(File.ReadAllText(file), file);
        }
        catch (Exception e) when (e is IOException or FormatException or ArgumentException)
        {
            // Reported by the caller as unreadable.
        }
        // Runs after success and failure alike, which is how failures get into the cache.
        _controllers[resource] = controller;
        return controller;
    }
}
