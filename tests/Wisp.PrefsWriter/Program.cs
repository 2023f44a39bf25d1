using Wisp.Engine.Storage;

namespace Wisp.PrefsWriter;

/// <summary>Writes an increasing counter (and a padding string) to a preference file until killed.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1) return 2;
        var prefs = new Preferences(Path.Combine(args[0], Preferences.FileName));
        var padding = new string('x', 4096);
        for (int i = 1; ; i++)
        {
            prefs.SetString("padding", padding + i);
            prefs.SetInt("counter", i);
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }
}
