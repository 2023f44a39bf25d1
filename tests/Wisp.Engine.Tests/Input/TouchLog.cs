/*
 * Copies each frame's touches, with the frame number, into a list, so that a test can check after
 * the run what gameplay saw and whether OverUI was set.
 */
using System.Numerics;
using Wisp.Engine.Core;
using Wisp.Engine.Input;

namespace Wisp.Engine.Tests.Input;

/// <summary>Gameplay stand-in: records every touch it sees in Update.</summary>
internal sealed class TouchLog : Component
{
    public readonly List<(int Frame, Touch Touch)> Seen = new();

    public override void Update()
    {
        var input = Runtime.Current.Input;
        for (int i = 0; i < input.TouchCount; i++) Seen.Add((Runtime.Current.Time.FrameCount, input.GetTouch(i)));
    }
}
