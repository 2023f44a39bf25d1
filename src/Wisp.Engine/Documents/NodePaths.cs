/*
 * Turns a textual path into a node and a node back into its path. Resolve walks down from the top
 * nodes, splitting each segment into a name and optional index, while PathOf climbs parents and
 * reverses the segments it collected. Both directions skip destroyed nodes and count same-named
 * siblings in list order, so an index written by one is understood by the other. No state is kept
 * between calls, so a path holds only while names and sibling order stay the same.
 */
using Wisp.Engine.Core;

namespace Wisp.Engine.Documents;

/// <summary>
/// Paths of nodes inside one document: names from a top-level node down, separated by '/'.
/// Among siblings that share a name, "Coin[1]" is the second of them.
/// </summary>
internal static class NodePaths
{
    /// <summary>Finds the node at a path among the document's top nodes; null with a reason when it names none or several.</summary>
    public static Node? Resolve(IReadOnlyList<Node> roots, string path, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(path)) { error = "an empty path"; return null; }
        IReadOnlyList<Node> candidates = roots;
        Node? current = null;
        string walked = "";
        foreach (var raw in path.Split('/'))
        {
            var (name, index) = Split(raw);
            Node? found = null;
            int seen = 0;
            // An index of -1 means the segment had none, so a second live match is an error rather
            // than a silent pick of the first. With an index, the scan runs on after the hit
            // because the total in seen feeds the "only N nodes" message.
            for (int i = 0; i < candidates.Count; i++)
            {
                var c = candidates[i];
                if (c.Name != name || c.IsDestroyed) continue;
                if (index < 0 && seen == 1)
                {
                    error = $"'{path}', which names several nodes called '{name}'{Under(walked)} (write {name}[0], {name}[1], ...)";
                    return null;
                }
                if (index < 0 || seen == index) found ??= c;
                seen++;
            }
            if (found is null)
            {
                error = index >= 0 && seen > 0
                    ? $"'{path}', but there are only {seen} nodes called '{name}'{Under(walked)}"
                    : $"'{path}', but there is no node '{name}'{Under(walked)}";
                return null;
            }
            current = found;
            // Keeps the raw segment, index included, so a later error names the exact parent
            // searched.
            walked = walked.Length == 0 ? raw : walked + "/" + raw;
            candidates = found.Children;
        }
        return current;
    }

    private static string Under(string walked) => walked.Length == 0 ? " at the top of the document" : $" under '{walked}'";

    /// <summary>
    /// Index is -1 unless the segment ends in a non-negative number in brackets after a non-empty
    /// name. "Coin[1]" gives ("Coin", 1), while "Coin[x]" and "[0]" stay whole as plain names.
    /// </summary>
    private static (string Name, int Index) Split(string segment)
    {
        if (segment.Length > 3 && segment[^1] == ']')
        {
            int open = segment.LastIndexOf('[');
            if (open > 0 && int.TryParse(segment.AsSpan(open + 1, segment.Length - open - 2), out int k) && k >= 0)
                return (segment[..open], k);
        }
        return (segment, -1);
    }

    /// <summary>The path of a node inside a tree whose top nodes are given; null when it lies outside.</summary>
    public static string? PathOf(Node node, IReadOnlyList<Node> roots)
    {
        var parts = new List<string>();
        for (var n = node; n is not null; n = n.Parent)
        {
            IReadOnlyList<Node> siblings;
            // The climb ends at a listed top node even if that node has a parent of its own;
            // reaching a parentless node that is not listed means the start lay outside the tree.
            if (n.Parent is null || Contains(roots, n))
            {
                if (!Contains(roots, n)) return null;
                siblings = roots;
                parts.Add(Segment(n, siblings));
                break;
            }
            siblings = n.Parent.Children;
            parts.Add(Segment(n, siblings));
        }
        parts.Reverse();
        return string.Join("/", parts);
    }

    private static bool Contains(IReadOnlyList<Node> list, Node n)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], n)) return true;
        return false;
    }

    /// <summary>
    /// Adds an index only when live siblings share the name: among Coin, Gem, Coin the last gives
    /// "Coin[1]" and the middle just "Gem". Resolve rejects a bare name that is ambiguous, so the
    /// first Coin must be written "Coin[0]".
    /// </summary>
    private static string Segment(Node n, IReadOnlyList<Node> siblings)
    {
        int count = 0, index = 0;
        for (int i = 0; i < siblings.Count; i++)
        {
            if (siblings[i].Name != n.Name || siblings[i].IsDestroyed) continue;
            if (ReferenceEquals(siblings[i], n)) index = count;
            count++;
        }
        return count > 1 ? $"{n.Name}[{index}]" : n.Name;
    }
}
