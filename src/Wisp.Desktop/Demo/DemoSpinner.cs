using Wisp.Engine.Core;

namespace Wisp.Desktop.Demo;

/// <summary>Turns and bobs its node, so demo and load-test scenes have something moving every frame.</summary>
public sealed class DemoSpinner : Component
{
    public float degreesPerSecond = 45f;
    public float bobHeight = 0.15f;
    public float phase;

    private float _baseY;

    public override void Start() => _baseY = Node.LocalPosition.Y;

    public override void Update()
    {
        Node.Rotate(new Vector3(0, degreesPerSecond * Time.DeltaTime, 0));
        var p = Node.LocalPosition;
        p.Y = _baseY + bobHeight * MathF.Sin(Time.Now * 2f + phase);
        Node.LocalPosition = p;
    }
}
