namespace Wisp.Game;

/// <summary>
/// The root of every level template: its label, where the ghost starts, the exit, the camera
/// confiner and the start options.
/// </summary>
public class LevelView : Component
{
    public string label = "Unlabeled";
    [Data] private bool startsWithSequence;
    [Data] private Node? sequenceCam;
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
        if (startsWithSequence && sequenceCam is not null) StartSequenceCamera(sequenceCam);
        if (disableOutline) OutlineManagement.get.EnableOutline(false);
    }

    private static void StartSequenceCamera(Node cam)
    {
        _ = cam;
    }
}
