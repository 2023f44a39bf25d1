using Wisp.Engine.Core;

namespace Wisp.Engine.Documents;

/// <summary>
/// Copies of nodes, components and templates. A copy carries every component with its data
/// fields; references inside the copied tree point to the copies, references outside stay.
/// Awake of the copy's active components has run when the call returns.
/// </summary>
public static class Objects
{
    private enum Placement { AsOriginal, LocalUnderParent, WorldUnderParent, At }

    /// <summary>Copies a node (or the node of a component) into the active scene at the original's world position and rotation.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject =>
        Copy(original, null, Placement.AsOriginal, default, Quaternion.Identity);

    /// <summary>Copies under a parent, keeping the original's local transform (or its world one when asked).</summary>
    public static T Instantiate<T>(T original, Node? parent, bool worldPositionStays = false) where T : EngineObject =>
        Copy(original, parent, worldPositionStays ? Placement.WorldUnderParent : Placement.LocalUnderParent, default, Quaternion.Identity);

    /// <summary>Copies at a world position and rotation, optionally under a parent.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Node? parent = null) where T : EngineObject =>
        Copy(original, parent, Placement.At, position, rotation);

    public static Node Instantiate(Template template) => Instantiate(RootOf(template));

    public static Node Instantiate(Template template, Node? parent, bool worldPositionStays = false) => Instantiate(RootOf(template), parent, worldPositionStays);

    public static Node Instantiate(Template template, Vector3 position, Quaternion rotation, Node? parent = null) =>
        Instantiate(RootOf(template), position, rotation, parent);

    private static Node RootOf(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template.Root ?? throw new InvalidOperationException($"Template '{template.Path}' has not finished loading.");
    }

    private static T Copy<T>(T original, Node? parent, Placement placement, Vector3 position, Quaternion rotation) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"Cannot copy '{original.Name}': it has been destroyed.", nameof(original));
        var source = original switch
        {
            Node n => n,
            Component c => c.Node,
            _ => throw new ArgumentException($"Cannot copy a {original.GetType().Name}; copy a node or a component.", nameof(original)),
        };
        if (parent is not null && parent.IsDestroyed) throw new ArgumentException("The parent has been destroyed.", nameof(parent));

        var rt = Runtime.Current;
        rt.BeginBuild();
        Node copy;
        IReadOnlyDictionary<EngineObject, EngineObject> map;
        try
        {
            copy = Cloner.CopyTree(source, parent, parent is null ? rt.Scenes.ActiveScene : null, out map);
            switch (placement)
            {
                case Placement.AsOriginal:
                    copy.LocalPosition = source.Position;
                    copy.LocalRotation = source.Rotation;
                    break;
                case Placement.WorldUnderParent:
                    copy.Position = source.Position;
                    copy.Rotation = source.Rotation;
                    break;
                case Placement.At:
                    copy.Position = position;
                    copy.Rotation = rotation;
                    break;
            }
        }
        catch
        {
            rt.CancelBuild();
            throw;
        }
        rt.EndBuild(copy);
        return (T)map[original];
    }
}
