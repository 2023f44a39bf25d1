using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Events;

namespace Wisp.Engine.UI;

/// <summary>An on/off switch: a click flips it; every change raises <see cref="onValueChanged"/>.</summary>
public sealed class Toggle : Selectable
{
    [Data] private bool _isOn;

    public readonly GameEvent<bool> onValueChanged = new();

    /// <summary>The check mark, shown (enabled) while on.</summary>
    public Graphic? graphic;

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising the event (for showing a stored value).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (graphic is not null && EngineObject.Alive(graphic)) graphic.Enabled = value;
    }

    public override void Awake()
    {
        base.Awake();
        onValueChanged.Owner = Name;
        SetIsOnWithoutNotify(_isOn);
    }

    internal override void Click() => isOn = !isOn;
}
