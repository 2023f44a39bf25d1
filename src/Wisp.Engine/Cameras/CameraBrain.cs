using Wisp.Engine.Core;

namespace Wisp.Engine.Cameras;

/// <summary>
/// Sits on the engine camera's node and, after every Update, places it as the best virtual camera
/// says (highest priority, ties to the one activated last), blending position, rotation and field of
/// view when that camera changes. Disabled, it leaves the camera to code; on enabling again it cuts
/// straight to the best camera.
/// </summary>
public sealed class CameraBrain : Component
{
    /// <summary>Seconds a change of camera takes.</summary>
    public float defaultBlend = 1f;

    public CameraBlendStyle blendStyle = CameraBlendStyle.EaseInOut;

    /// <summary>Blend on unscaled time, so a paused game still finishes a blend.</summary>
    public bool ignoreTimeScale;

    private VirtualCamera? _live;
    private VirtualCamera? _fromCam;
    private CameraState _from;
    private float _elapsed;
    private bool _blending;

    /// <summary>The virtual camera shown (or being blended to).</summary>
    public VirtualCamera? ActiveVirtualCamera => _live;

    public bool IsBlending => _blending;

    /// <summary>Progress of the current blend, 0..1 (1 when not blending).</summary>
    public float BlendProgress => _blending && defaultBlend > 0f ? MathUtil.Clamp01(_elapsed / defaultBlend) : 1f;

    public override void OnEnable()
    {
        _live = null;
        _fromCam = null;
        _blending = false;
    }

    public override void LateUpdate()
    {
        var rt = Runtime.Current;
        var cams = rt.GetService<CameraRegistry>();
        if (cams is null) return;
        float dt = ignoreTimeScale ? rt.Time.UnscaledDeltaTime : rt.Time.FrameDeltaTime;
        int frame = rt.Time.FrameCount;
        cams.UpdateAll(frame, dt);

        var best = cams.Best();
        if (best is null)
        {
            _live = null;
            _blending = false;
            return;
        }

        if (!ReferenceEquals(best, _live))
        {
            if (_live is null || blendStyle == CameraBlendStyle.Cut || defaultBlend <= 0f)
            {
                _blending = false;
            }
            else
            {
                // Start from what is on screen now; keep following the outgoing camera while it still runs.
                _from = Current();
                _fromCam = !_blending && _live.IsCandidate ? _live : null;
                _elapsed = 0f;
                _blending = true;
            }
            _live = best;
        }
        else if (_blending)
        {
            _elapsed += dt;
            // A tolerance so that a blend of n frames ends on the n-th despite rounding in the sum.
            if (_elapsed + 1e-5f >= defaultBlend) _blending = false;
        }

        var target = best.State;
        if (_blending)
        {
            var from = _fromCam is not null && Alive(_fromCam) && _fromCam.IsCandidate ? _fromCam.State : _from;
            Apply(CameraState.Lerp(from, target, Ease(_elapsed / defaultBlend)));
        }
        else Apply(target);
    }

    private float Ease(float t)
    {
        t = MathUtil.Clamp01(t);
        return blendStyle == CameraBlendStyle.EaseInOut ? t * t * (3f - 2f * t) : t;
    }

    private CameraState Current()
    {
        var cam = GetComponent<Camera>();
        return new CameraState(Node.Position, Node.Rotation, cam?.fieldOfView ?? 60f);
    }

    private void Apply(CameraState s)
    {
        Node.Position = s.Position;
        Node.Rotation = s.Rotation;
        if (GetComponent<Camera>() is { } cam) cam.fieldOfView = s.FieldOfView;
    }
}
