using Wisp.Engine.Core;
using Wisp.Engine.Documents;

namespace Wisp.Engine.UI;

/// <summary>
/// Base of widgets a touch can use. A touch that begins on it presses it; lifting while still over it
/// clicks it. Its target graphic is tinted by state.
/// </summary>
public abstract class Selectable : Component
{
    [Data] private Graphic? _target;

    /// <summary>Whether the widget reacts to touches (a disabled one still blocks what lies beneath).</summary>
    public bool interactable = true;

    public Color normalColor = Color.White;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic the state tint applies to; by default the one on the same node.</summary>
    public Graphic? targetGraphic
    {
        get => _target;
        set
        {
            if (_target is not null && ReferenceEquals(_target.TintedBy, this)) _target.TintedBy = null;
            _target = value;
            if (value is not null) value.TintedBy = this;
        }
    }

    /// <summary>True while a touch that began on it is held over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable, enabled, on an active node and not switched off by a canvas group.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(Node);

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint => !IsInteractable() ? disabledColor : IsPressed ? pressedColor : normalColor;

    public override void Awake() => targetGraphic = _target ?? GetComponent<Graphic>();

    public override void OnDisable() => IsPressed = false;

    /// <summary>A touch began on it and ended on it.</summary>
    internal abstract void Click();
}
