namespace Wisp.Engine.Core;

/// <summary>The run's clock: frame and physics-step time, scaled and unscaled.</summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most physics steps run in one frame; the rest of the accumulated time is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Multiplier on frame time; 0 pauses scaled time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds of this frame (the physics step inside FixedUpdate).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the run started, as of this frame (or this physics step inside one).</summary>
    public double TimeAsDouble => InFixedStep ? FixedTime : FrameTime;

    public float Time => (float)TimeAsDouble;
    public double FrameTime { get; internal set; }
    public double FixedTime { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Frames per second the desktop aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal double FixedAccumulator;
}
