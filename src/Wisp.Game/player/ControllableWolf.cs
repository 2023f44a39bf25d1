using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Engine.Services;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Player;

/// <summary>
/// A possessed wolf: the stick turns it and highlights the platform it points at; lifting the
/// finger jumps it onto that platform, which it then rides. A platform is jumped to only once.
/// </summary>
public class ControllableWolf : ControllableEntity
{
    public LayerMask platformsMask;
    public Node? lastSelectedPlatform;
    public List<Node> passedPlatforms = new();
    public Color selectingPlatformColor;
    public float jumpDistance = 2f;
    public float jumpHeight = 2f;
    public float extraGravity = 2f;
    public float lastEulerY;

    /// <summary>The pointing probe: a sphere of this radius swept this far along the wolf's facing.</summary>
    public const float SelectRadius = 1.5f;
    public const float SelectReach = 4f;

    /// <summary>The jump onto a platform: its height and its time.</summary>
    public const float JumpPower = 2f;
    public const float JumpTime = 0.8f;

    private readonly Action _onLanded;
    private Node? _landingPlatform;

    public ControllableWolf() => _onLanded = OnLanded;

    // The wolf only turns; it moves by jumping.
    public override void FixedUpdate()
    {
        if (isBeingControlled && desiredMove.Length() > MoveThreshold) TurnToward(desiredMove);
    }

    public override void Update()
    {
        base.Update();
        if (isBeingControlled && desiredMove.Length() > MoveThreshold) SelectPlatform();
    }

    private void SelectPlatform()
    {
        // A sweep that finds nothing keeps the last selection.
        if (!Physics.SphereCast(Position, SelectRadius, Node.Forward, out var hit, SelectReach, platformsMask)) return;
        var platform = hit.node;
        if (platform == lastSelectedPlatform) return;
        SetColor(lastSelectedPlatform, Color.White);
        lastSelectedPlatform = platform;
        if (!passedPlatforms.Contains(platform)) SetColor(platform, selectingPlatformColor);
    }

    private static void SetColor(Node? platform, Color color)
    {
        if (!Alive(platform)) return;
        var renderer = platform.GetComponent<MeshRenderer>();
        if (Alive(renderer)) renderer.material.color = color;
    }

    /// <summary>Jumps onto the selected platform, unless none is selected or it was used before.</summary>
    public override void DoReleaseAction()
    {
        var platform = lastSelectedPlatform;
        if (!Alive(platform) || passedPlatforms.Contains(platform)) return;
        Haptics.Current.LightImpact();
        Node.SetParent(null, keepWorld: true);
        if (Alive(selfAnimator)) selfAnimator.SetTrigger("Jump");
        _landingPlatform = platform;
        Node.TweenJump(platform.Position, JumpPower, 1, JumpTime).OnComplete(_onLanded);
        passedPlatforms.Add(platform);
        SetColor(platform, Color.White);
        lastSelectedPlatform = null;
    }

    private void OnLanded()
    {
        // Riding the platform from now on: it carries the wolf as it moves.
        var platform = _landingPlatform;
        _landingPlatform = null;
        if (Alive(platform)) Node.SetParent(platform, keepWorld: true);
    }
}
