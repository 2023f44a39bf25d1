using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Rendering;

namespace Wisp.Game.Npc;

/// <summary>A security screen that shows one of sixteen pictures of a 4 × 4 sheet, lit or dimmed.</summary>
public class Monitor : Component
{
    /// <summary>Pictures per row and per column of the sheet.</summary>
    public const int SheetSize = 4;

    public static readonly Color OnEmission = new(1.517f, 1.517f, 1.517f, 1f);
    public static readonly Color OffEmission = new(0.3f, 0.3f, 0.3f, 0.3f);
    public static readonly Vector2 OffOffset = new(0f, 0.5f);

    public int screenImage;
    public bool on;
    [Data] private Node? screen;
    private Renderer? rend;

    public override void Start() => rend = Alive(screen) ? screen.GetComponent<Renderer>() : null;

    public override void Update()
    {
        if (!Alive(rend)) return;
        var material = rend.Material;
        material.SetColor(Material.EmissionProperty, on ? OnEmission : OffEmission);
        material.SetTextureOffset(Material.MainTextureProperty, on ? PictureOffset(screenImage) : OffOffset);
    }

    /// <summary>Where a picture sits on the sheet, read row by row.</summary>
    public static Vector2 PictureOffset(int picture) =>
        new(picture % SheetSize * (1f / SheetSize), picture / SheetSize * (1f / SheetSize));
}
