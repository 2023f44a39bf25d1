namespace Wisp.Desktop.Drawing;

/// <summary>Consecutive instances drawn with one call: the same mesh, texture and lighting (small things are lit per vertex, by the point lights in <see cref="Lights"/>).</summary>
internal readonly record struct DrawRun(int Start, int Count, int Mesh, uint Texture, bool Small, byte Lights);
