using Wisp.Engine.Core;
using Wisp.Engine.Services;

namespace Wisp.Game.Core;

/// <summary>
/// Reports a value of level data a component cannot use, once per run, with the document and the
/// node it sits on; the component then carries on with a repaired value.
/// </summary>
internal static class LevelDataWarning
{
    /// <summary>Logs "file: 'node path': Type.field problem" the first time this field of this node is reported.</summary>
    public static void Report(Component component, string field, string problem)
    {
        var node = component.Node;
        string file = node.SourceDocument ?? "a scene built in code";
        string path = node.Path;
        LogOnce.Current.Warning($"level-data|{file}|{path}|{field}", $"{file}: '{path}': {component.GetType().Name}.{field} {problem}");
    }
}
