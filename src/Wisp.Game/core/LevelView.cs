using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Physics;
using Wisp.Engine.Tweens;
using Wisp.Game.Effects;

namespace Wisp.Game.Core;

/// <summary>
/// The root of every level template: its label, where the ghost starts, the exit, the camera
/// confiner and the start options.
/// </summary>
public class LevelView : Component
{
    /// <summary>Priority of the opening sequence's camera: above the level's own cameras.</summary>
    public const int SequenceCamPriority = 12;

    public string label = "Unlabeled";
    [Data] private bool startsWithSequence;
    [Data] private VirtualCamera? sequenceCam;
    public Node? charStarterPlaceholder;
    public Node? exitPosition;
    public bool characterStartDeactivated;
    public bool characterStartPossessing;
    public Collider? levelCamConfinner;
    public bool disableOutline;

    /// <summary>Ends the level through the game manager; level data wires it to level objects' events.</summary>
    public void EndLevel(bool success) => GameManager.get.EndLevel(success);

    public override void Start()
    {
        // The opening shot's movement and its hand-back are level data.
        if (startsWithSequence && Alive(sequenceCam))
        {
            sequenceCam.Priority = SequenceCamPriority;
            foreach (var animation in sequenceCam.Node.GetComponents<TweenAnimation>()) animation.Play();
            foreach (var path in sequenceCam.Node.GetComponents<TweenPathAnimation>()) path.Play();
        }
        if (disableOutline) OutlineManagement.get.EnableOutline(false);
    }
}
