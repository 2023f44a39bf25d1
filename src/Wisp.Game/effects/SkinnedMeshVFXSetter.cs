namespace Wisp.Game;

/// <summary>An effect that takes the shape of a character's skin (the overpower glow).</summary>
public class SkinnedMeshVFXSetter : Component
{
    /// <summary>Shapes the effect on the given skin.</summary>
    public void SetSkin(SkinnedMeshRenderer? renderer) { }
}
