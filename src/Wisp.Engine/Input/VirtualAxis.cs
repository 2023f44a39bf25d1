namespace Wisp.Engine.Input;

/// <summary>An input axis fed from code (an on-screen joystick); registered by name on the input model.</summary>
public sealed class VirtualAxis
{
    public VirtualAxis(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A virtual axis needs a name.", nameof(name));
        Name = name;
    }

    public string Name { get; }

    /// <summary>Value in whatever range the feeder uses; read through the input model's GetAxis.</summary>
    public float Value { get; private set; }

    public void Update(float value) => Value = value;
}
