namespace Wisp.Game;

/// <summary>Sets the gameplay scene's global light to this level's brightness.</summary>
public class GlobalLightModifier : Component
{
    public float intensity;

    public override void Start()
    {
        var light = GameManager.get.globalLight;
        if (Alive(light)) light.intensity = intensity;
    }
}
