using Wisp.Engine.Core;
using Wisp.Engine.Rendering;

namespace Wisp.Game.Effects;

/// <summary>A coloured lamp on a panel: its emission shows its colour while on and goes dark while off, every frame.</summary>
public class ButtonLamp : Component
{
    /// <summary>The colours a lamp can glow in.</summary>
    public enum eColor
    {
        Red = 0,
        Yellow = 1,
        Green = 2,
        Blue = 3,
    }

    private static readonly Color RedGlow = new(1f, 0f, 0.02f, 1f);
    private static readonly Color YellowGlow = new(1f, 0.65f, 0f, 1f);
    private static readonly Color GreenGlow = new(0.15f, 1f, 0f, 1f);
    private static readonly Color BlueGlow = new(0f, 0.33f, 1f, 1f);
    private static readonly Color Dark = new(0f, 0f, 0f, 0f);

    public bool on;
    public Node? lamp;
    public eColor lightColor;
    public Renderer? rend;

    public override void Awake() => rend = Alive(lamp) ? lamp.GetComponent<Renderer>() : null;

    /// <summary>Flashes the lamp red until the next frame's update shows it as <see cref="on"/> says.</summary>
    public void SetOn() => SetEmission(RedGlow);

    public override void Update() => SetEmission(on ? GlowOf(lightColor) : Dark);

    /// <summary>The emission colour of a lamp colour while on.</summary>
    public static Color GlowOf(eColor color) => color switch
    {
        eColor.Yellow => YellowGlow,
        eColor.Green => GreenGlow,
        eColor.Blue => BlueGlow,
        _ => RedGlow,
    };

    private void SetEmission(Color color)
    {
        if (Alive(rend)) rend.material.SetColor(Material.EmissionProperty, color);
    }
}
