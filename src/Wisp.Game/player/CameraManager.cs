namespace Wisp.Game;

/// <summary>Holds the gameplay scene's cameras; points the main virtual camera at the ghost and confines it.</summary>
public class CameraManager : Component
{
    /// <summary>The main virtual camera follows the given node.</summary>
    public void SetCharacterFollow(Node character) { }

    /// <summary>The main virtual camera is kept inside the given volume.</summary>
    public void SetLevelConfiner(Collider col) { }
}
