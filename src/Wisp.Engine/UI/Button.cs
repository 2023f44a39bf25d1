using Wisp.Engine.Events;

namespace Wisp.Engine.UI;

/// <summary>A push button: a touch that begins and ends on it raises <see cref="onClick"/>.</summary>
public sealed class Button : Selectable
{
    public readonly GameEvent onClick = new();

    public override void Awake()
    {
        base.Awake();
        onClick.Owner = Name;
    }

    internal override void Click() => onClick.Invoke();
}
