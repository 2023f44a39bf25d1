namespace Wisp.Fuzz;

/// <summary>One kind of file and the code that reads it: its shipped samples and how one damaged copy is fed in.</summary>
public sealed class FuzzKind
{
    public FuzzKind(string name, IReadOnlyList<FuzzSeed> seeds, Func<byte[], FuzzSeed, int> run, params Type[] refusals)
    {
        Name = name;
        Seeds = seeds;
        Run = run;
        Refusals = refusals;
    }

    public string Name { get; }

    /// <summary>The undamaged files the cases start from.</summary>
    public IReadOnlyList<FuzzSeed> Seeds { get; }

    /// <summary>Feeds one input to the readers (the seed says where it came from); returns how many exceptions the game contained and logged.</summary>
    public Func<byte[], FuzzSeed, int> Run { get; }

    /// <summary>The readers' own errors: a refusal of a bad file, not a fault.</summary>
    public IReadOnlyList<Type> Refusals { get; }

    /// <summary>Mends what a damaged copy would otherwise never get past (a checksum), half of the time.</summary>
    public Func<byte[], byte[]>? Repair { get; init; }

    public bool IsRefusal(Exception e)
    {
        foreach (var t in Refusals)
            if (t.IsInstanceOfType(e)) return true;
        return false;
    }
}
