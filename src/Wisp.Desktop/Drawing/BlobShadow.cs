namespace Wisp.Desktop.Drawing;

/// <summary>A caster's blob shadow this frame: where the caster is, how wide the shadow, and the floor found under it (null: none).</summary>
internal readonly record struct BlobShadow(Vector3 Position, float Radius, float? Ground = null);
