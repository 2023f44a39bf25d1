using System.Text;

namespace Wisp.Fuzz;

/// <summary>
/// Damages a file the way a disk, a download or a careless hand does: flipped bits, cut and
/// repeated stretches, a truncated end, and the values that break readers (numbers beyond their
/// type, NaN, half a surrogate pair, repeated keys, the wrong kind of value).
/// </summary>
public static class Mutator
{
    private static readonly string[] Tokens =
    {
        "1e39", "-1e39", "1e308", "1e400", "-1", "0", "-0.0", "1e-45", "NaN", "Infinity", "2147483647", "2147483648",
        "-2147483649", "99999999999999999999", "null", "true", "\"\"", "\"\\ud800\"", "\"\\udc00x\"", "[]", "{}",
        "[[[[[[[[", "\"x\":1,", ",", "\"", "\\", "8000", "1e30",
    };

    // Numbers only: the document stays well-formed and the value goes out of range.
    private static readonly string[] Numbers =
    {
        "1e39", "-1e39", "1e308", "-1", "0", "-0.0", "1e-45", "2147483647", "2147483648", "-2147483649", "8000", "1e30",
        "100000", "-100000", "0.000001", "3", "65536",
    };

    private static readonly byte[] Bytes = { 0, 0xFF, 0x80, (byte)'"', (byte)'\\', (byte)'{', (byte)'}', (byte)'[', (byte)']', (byte)',', (byte)':', (byte)'-', (byte)'9', (byte)'\n' };

    private static readonly int[] Ints = { 0, -1, 1, int.MaxValue, int.MinValue, 0x7FFF, 0x10000, 255, 1_000_000_000 };

    /// <summary>One to three damages to a copy of the input; most keep the file well-formed, so the readers behind the parser are reached too.</summary>
    public static byte[] Mutate(byte[] input, Random rng)
    {
        var data = new List<byte>(input);
        int count = 1 + rng.Next(3);
        for (int i = 0; i < count; i++) MutateOnce(data, rng);
        return data.ToArray();
    }

    private static void MutateOnce(List<byte> d, Random rng)
    {
        if (d.Count == 0)
        {
            d.AddRange(Encoding.UTF8.GetBytes(Tokens[rng.Next(Tokens.Length)]));
            return;
        }
        int at = rng.Next(d.Count);
        switch (rng.Next(20))
        {
            case 0:
                d[at] ^= (byte)(1 << rng.Next(8));
                break;
            case 1:
                d[at] = Bytes[rng.Next(Bytes.Length)];
                break;
            case 2:
                d.RemoveRange(at, Math.Min(d.Count - at, 1 + rng.Next(16)));
                break;
            case 3:
            case 4:
                {
                    int len = Math.Min(d.Count - at, 1 + rng.Next(64));
                    var copy = d.GetRange(at, len);
                    d.InsertRange(rng.Next(d.Count + 1), copy);
                    break;
                }
            case 5:
                d.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[rng.Next(Tokens.Length)]));
                break;
            case 6:
            case 7:
            case 8:
                RepeatLine(d, at);
                break;
            case 9:
                d.RemoveRange(at, d.Count - at);
                break;
            case 10:
                {
                    int v = Ints[rng.Next(Ints.Length)];
                    for (int k = 0; k < 4 && at + k < d.Count; k++) d[at + k] = (byte)(v >> (8 * k));
                    break;
                }
            case 11:
            case 12:
                ReplaceNumber(d, at, rng, Tokens);
                break;
            default:
                ReplaceNumber(d, at, rng, Numbers);
                break;
        }
    }

    // The next number at or after the position gives way to a token: the way a value goes out of range.
    private static void ReplaceNumber(List<byte> d, int at, Random rng, string[] with)
    {
        int start = at;
        while (start < d.Count && !IsDigit(d[start])) start++;
        if (start == d.Count) return;
        int end = start;
        while (end < d.Count && (IsDigit(d[end]) || d[end] is (byte)'.' or (byte)'e' or (byte)'E' or (byte)'-' or (byte)'+')) end++;
        if (start > 0 && d[start - 1] == '-') start--;
        d.RemoveRange(start, end - start);
        d.InsertRange(start, Encoding.UTF8.GetBytes(with[rng.Next(with.Length)]));
    }

    // A line said twice: in JSON, most often a key given twice.
    private static void RepeatLine(List<byte> d, int at)
    {
        int start = at;
        while (start > 0 && d[start - 1] != '\n') start--;
        int end = at;
        while (end < d.Count && d[end] != '\n') end++;
        if (end < d.Count) end++;
        d.InsertRange(end, d.GetRange(start, end - start));
    }

    private static bool IsDigit(byte b) => b is >= (byte)'0' and <= (byte)'9';
}
