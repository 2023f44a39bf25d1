using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Input;
using Wisp.Engine.Particles;

namespace Wisp.Game.Economy;

/// <summary>The spooky house: its furniture sets, their price buttons in design mode and the upgrade effect.</summary>
public class HouseManager : Component
{
    /// <summary>The house's sets as listed in its data; the code finds them among its children instead.</summary>
    public List<UpgradeableSet> upgradeableSets = new();

    /// <summary>The effect played where an upgrade happens.</summary>
    public ParticleSystem? specificUpgradeEffect;

    private bool isOnDesignMode;
#pragma warning disable CS0169 // Wired in the house's data; the house has no camera of its own for design mode.
    [Data] private Node? designCamera;
#pragma warning restore CS0169

    /// <summary>Whether design mode is on (flipped with the H key).</summary>
    public bool IsOnDesignMode => isOnDesignMode;

    public override void Update()
    {
        if (!Input.GetKeyDown(Key.H)) return;
        isOnDesignMode = !isOnDesignMode;
        EnableDesignMode(isOnDesignMode);
    }

    /// <summary>Offers (or hides) the price buttons of every set among the children, inactive ones included.</summary>
    public void EnableDesignMode(bool enabled)
    {
        foreach (var set in GetComponentsInChildren<UpgradeableSet>(includeInactive: true)) set.ShowUIIfNeeded(enabled);
    }

    /// <summary>Plays the upgrade effect at a position.</summary>
    public void MakeUpgradeEffect(Vector3 position)
    {
        if (!Alive(specificUpgradeEffect)) return;
        specificUpgradeEffect.Node.Position = position;
        specificUpgradeEffect.Play();
    }
}
