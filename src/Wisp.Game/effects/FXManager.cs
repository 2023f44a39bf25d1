namespace Wisp.Game;

/// <summary>The gameplay scene's effects: particles, sounds and haptics on request.</summary>
public class FXManager : Component
{
    /// <summary>The burst around the ghost as it pops out of a thing, reused in place.</summary>
    public ParticleSystem? unpossessionTestFX;

    /// <summary>Adds one coin to the level and plays the coin-from-object effect at a point.</summary>
    public void MakeCoinFromObject(Vector3 position) { }

    /// <summary>Plays the ghost's dive into a possessed thing.</summary>
    public void DoPossessionEffect(Possessable target, Node ghost) { }

    /// <summary>Plays the release burst at a released character.</summary>
    public void DoUnpossesionEffect(Node target) { }

    /// <summary>Makes the overpower glow on a node, shaped on the given skin.</summary>
    public void MakeOverpowerEffect(Node target, SkinnedMeshRenderer? renderer) { }

    /// <summary>An exclamation mark over a character that noticed something.</summary>
    public void MakeExclamationEffect(Node holder) { }

    /// <summary>A scared shout with its own random pitch.</summary>
    public void MakeCharacterScaredSound() { }

    /// <summary>The sound of a character noticing something.</summary>
    public void MakeCharacterNoticeSound() { }

    /// <summary>The sound of someone slipping at the point.</summary>
    public void MakeSlipSound(Vector3 position) { }
}
