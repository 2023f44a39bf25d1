using Wisp.Engine.Core;

namespace Wisp.Engine.Scenes;

/// <summary>A loaded scene: its root nodes in order.</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = new();

    internal Scene(string name, int index)
    {
        Name = name;
        Index = index;
    }

    public string Name { get; }

    /// <summary>Build index (0 loading screen, 1 menu, 2 gameplay); -1 for scenes made in code and the persistent scene.</summary>
    public int Index { get; }

    public IReadOnlyList<Node> Roots => _roots;

    internal void AddRoot(Node n)
    {
        if (!_roots.Contains(n)) _roots.Add(n);
    }

    internal void RemoveRoot(Node n) => _roots.Remove(n);

    internal int IndexOfRoot(Node n) => _roots.IndexOf(n);
}
