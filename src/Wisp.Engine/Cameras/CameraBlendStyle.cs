namespace Wisp.Engine.Cameras;

/// <summary>How the camera brain moves from one virtual camera to the next.</summary>
public enum CameraBlendStyle
{
    /// <summary>Jump at once.</summary>
    Cut,
    Linear,

    /// <summary>Slow start and end (3t² − 2t³).</summary>
    EaseInOut,
}
