namespace Wisp.Engine;

/// <summary>
/// The table of layer names (0..31). Content data fills it at start-up; the built-in names are
/// there from the beginning and every other slot is settable.
/// </summary>
public static class Layers
{
    /// <summary>Number of layers a node can be on.</summary>
    public const int Count = 32;

    private static readonly string[] Names = new string[Count];
    private static readonly object Gate = new();

    static Layers() => ResetNames();

    /// <summary>Puts the built-in names back and clears every other slot.</summary>
    public static void ResetNames()
    {
        lock (Gate)
        {
            Array.Fill(Names, "");
            Names[0] = "Default";
            Names[1] = "TransparentFX";
            Names[2] = "Ignore Raycast";
            Names[4] = "Water";
            Names[5] = "UI";
        }
    }

    /// <summary>Names a layer; an empty name frees the slot.</summary>
    public static void SetName(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate) Names[layer] = name;
    }

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (Gate)
        {
            for (int i = 0; i < Count; i++)
                if (Names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer ("" when unnamed or out of range).</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= Count) return "";
        lock (Gate) return Names[layer];
    }
}
