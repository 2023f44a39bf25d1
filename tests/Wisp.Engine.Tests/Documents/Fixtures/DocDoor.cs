/*
 * A second component type for references and listeners; Open both sets isOpen and logs.
 */
using Wisp.Engine.Core;

namespace Wisp.Engine.Tests.Documents.Fixtures;

public sealed class DocDoor : Component
{
    public bool isOpen;

    /// <summary>
    /// The word "door" tells this line from DocProbe's on the same node.
    /// </summary>
    public override void Awake() => DocJournal.Add("Awake door " + Node.Name);

    public void Open()
    {
        isOpen = true;
        DocJournal.Add($"{Node.Name}.Open");
    }
}
