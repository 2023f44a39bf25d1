using Wisp.Engine.Core;

namespace Wisp.Engine.Documents;

/// <summary>Layer names and the collision matrix of the running game (content/layers.json).</summary>
public static class Layers
{
    /// <summary>The table of the current run, read from content on first use.</summary>
    public static LayerTable Table
    {
        get
        {
            var rt = Runtime.Current;
            var table = rt.GetService<LayerTable>();
            if (table is not null) return table;
            try
            {
                table = LayerTable.Load(rt.Content);
            }
            catch (DocumentException e)
            {
                rt.Log.Error(e.Message);
                table = new LayerTable();
            }
            rt.AddService(table);
            return table;
        }
    }

    /// <summary>Index of a named layer, or -1.</summary>
    public static int NameToLayer(string name) => Table.IndexOf(name);

    public static string LayerToName(int layer) => Table.NameOf(layer);

    /// <summary>Mask with the bits of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var table = Table;
        int mask = 0;
        foreach (var n in names)
        {
            int i = table.IndexOf(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public static bool Collide(int a, int b) => Table.Collide(a, b);
}
