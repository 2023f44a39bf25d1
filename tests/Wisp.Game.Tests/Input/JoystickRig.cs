using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.UI;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Input;

/// <summary>
/// A headless run with a canvas and a 200 × 200 joystick (radius 100) centred on the screen, with a
/// knob, recording every vector raised on the shared steering event and the frame it came on.
/// </summary>
internal sealed class JoystickRig : IDisposable
{
    public const float Radius = 100f;
    public static readonly Vector2 Centre = new(540f, 960f);

    public JoystickRig(Action<TouchJoystick>? configure = null)
    {
        Host = new HeadlessHost();
        Host.NewScene();
        var canvasNode = new Node("Canvas");
        canvasNode.AddComponent<Canvas>();

        var node = new Node("Joystick", canvasNode);
        node.SetActive(false);
        Rect = node.AddComponent<RectTransform>();
        Rect.sizeDelta = new Vector2(200f, 200f);
        Background = node.AddComponent<Image>();

        var knobNode = new Node("Knob", node);
        knobNode.AddComponent<RectTransform>().sizeDelta = new Vector2(80f, 80f);
        Knob = knobNode.AddComponent<Image>();

        Joystick = node.AddComponent<TouchJoystick>();
        Joystick.JoystickImage = Knob;
        Joystick.JoystickBackground = Background;
        configure?.Invoke(Joystick);
        node.SetActive(true);

        // Listeners subscribe once the joystick exists: it replaces the event when it awakes.
        TouchJoystick.onJoystickMove.AddListener(v => Raised.Add((Host.Runtime.Time.FrameCount, v)));
    }

    public HeadlessHost Host { get; }
    public RectTransform Rect { get; }
    public Image Background { get; }
    public Image Knob { get; }
    public TouchJoystick Joystick { get; }
    public List<(int Frame, Vector2 Vector)> Raised { get; } = new();

    public Vector2[] Vectors => Raised.Select(r => r.Vector).ToArray();

    /// <summary>Where the knob sits relative to the joystick's centre.</summary>
    public Vector2 KnobOffset => Knob.rectTransform.anchoredPosition;

    public Vector2 JoystickPosition => new(Rect.position.X, Rect.position.Y);

    public void Down(Vector2 p) { Host.TouchDown(p); Host.Step(); }
    public void Move(Vector2 p) { Host.TouchMove(p); Host.Step(); }
    public void Up() { Host.TouchUp(); Host.Step(); }

    public void Dispose() => Host.Dispose();
}
