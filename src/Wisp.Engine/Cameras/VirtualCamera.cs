using Wisp.Engine.Core;

namespace Wisp.Engine.Cameras;

/// <summary>
/// A camera placement the <see cref="CameraBrain"/> may show: it follows a node at an offset, looks at
/// a node, has a field of view, and is kept inside a confiner. It is a candidate while its node is
/// active and it is enabled; the brain shows the candidate of highest priority (ties: the one
/// activated last). Without a follow target it stays where its node is; without a look-at target it
/// keeps its node's rotation. Its node is moved to the computed placement.
/// </summary>
public sealed class VirtualCamera : Component
{
    /// <summary>Higher priority wins the brain.</summary>
    public int Priority = 10;

    /// <summary>Node to follow; null keeps the camera where its node is.</summary>
    public Node? Follow;

    /// <summary>Node to look at; null keeps the camera's own rotation.</summary>
    public Node? LookAt;

    /// <summary>Camera position relative to the follow target.</summary>
    public Vector3 followOffset = new(0f, 10f, -10f);

    public FollowOffsetSpace followOffsetSpace = FollowOffsetSpace.World;

    /// <summary>Point looked at relative to the look-at target, in world axes.</summary>
    public Vector3 lookAtOffset;

    /// <summary>Seconds the position takes to close most of the way (about 63%) to the follow point; 0 is rigid.</summary>
    public float followDamping;

    /// <summary>Seconds the rotation takes to close most of the way to the look-at direction; 0 is rigid.</summary>
    public float lookAtDamping;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>Box the camera position is kept inside; ignored while its node is inactive or it is disabled.</summary>
    public CameraConfiner? confiner;

    private int _lastFrame = -1;
    private bool _hasState;

    /// <summary>Order of activation, for breaking priority ties.</summary>
    internal long ActivationStamp;

    /// <summary>The placement computed this frame (or last, while not a candidate).</summary>
    public CameraState State { get; private set; }

    /// <summary>Whether the brain may show this camera.</summary>
    public bool IsCandidate => IsActiveAndEnabled;

    public override void OnEnable()
    {
        _hasState = false;
        _lastFrame = -1;
        Runtime.Current.Service<CameraRegistry>().Add(this);
    }

    public override void OnDisable()
    {
        if (Runtime.HasCurrent) Runtime.Current.GetService<CameraRegistry>()?.Remove(this);
    }

    /// <summary>Computes this frame's placement once, damped from the last one, and moves the node there.</summary>
    internal CameraState UpdateState(int frame, float dt)
    {
        if (frame == _lastFrame) return State;
        _lastFrame = frame;
        var node = Node;
        var pos = node.Position;
        if (Alive(Follow))
        {
            var offset = followOffsetSpace == FollowOffsetSpace.TargetLocal ? Vector3.Transform(followOffset, Follow.Rotation) : followOffset;
            var target = Follow.Position + offset;
            pos = _hasState && followDamping > 0f ? Vector3.Lerp(State.Position, target, Damp(dt, followDamping)) : target;
        }
        if (confiner is not null && Alive(confiner) && confiner.IsActiveAndEnabled) pos = confiner.Confine(pos);

        var rot = node.Rotation;
        if (Alive(LookAt))
        {
            var dir = LookAt.Position + lookAtOffset - pos;
            if (dir.LengthSquared() > 1e-10f)
            {
                var target = MathUtil.LookRotation(dir, Vector3.UnitY);
                rot = _hasState && lookAtDamping > 0f ? Quaternion.Slerp(State.Rotation, target, Damp(dt, lookAtDamping)) : target;
            }
        }
        node.Position = pos;
        node.Rotation = rot;
        State = new CameraState(pos, node.Rotation, fieldOfView);
        _hasState = true;
        return State;
    }

    private static float Damp(float dt, float time) => 1f - MathF.Exp(-dt / time);
}
