/*
 * Measures that a busy scene allocates nothing per frame once it is warm. The test builds buttons,
 * a pan gesture and two virtual cameras, scripts a finger that keeps moving and a second one held
 * still, then runs 60 frames before AllocationProbe.Least measures blocks of 200.
 */
using System.Numerics;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Input;
using Wisp.Engine.Tests.UI;

namespace Wisp.Engine.Tests.Input;

public class SteadyStateAllocationTests
{
    [Fact]
    public void A_held_drag_over_an_interface_with_a_pan_and_a_blending_camera_allocates_nothing_per_frame()
    {
        using var ui = new UiScene();
        for (int i = 0; i < 5; i++) ui.Button($"B{i}", new Vector2(-400 + 200 * i, 700), new Vector2(150, 100));
        var pan = new PanGesture();
        int reports = 0;
        pan.StateUpdated += _ => reports++;
        TouchGestures.Instance.AddGesture(pan);
        new Node("Camera").AddComponent<CameraBrain>().Node.AddComponent<Camera>();
        var a = new Node("A").AddComponent<VirtualCamera>();
        var b = new Node("B") { LocalPosition = new Vector3(5, 0, 0) }.AddComponent<VirtualCamera>();
        b.Follow = a.Node;
        b.LookAt = a.Node;
        b.Priority = 5;
        var path = ui.Host.Script;
        path.Down(2, new Vector2(100, 100));
        // The remainders give a new position each frame yet keep the finger within 50 by 30 units:
        // frame 50 is at (100, 120).
        for (int f = 3; f < 400; f++) path.Move(f, new Vector2(100 + f % 50, 100 + f % 30));
        path.Down(3, new Vector2(540, 1660), id: 1); // a second finger held on a button

        ui.Host.Step(60);
        long allocated = AllocationProbe.Least(() =>
        {
            b.Priority = b.Priority == 20 ? 5 : 20; // start a blend inside the measured frames
            ui.Host.Step(200);
        });

        // Without this count the zero below could come from a gesture that never ran.
        Assert.True(reports > 200);
        Assert.Equal(0, allocated);
    }
}
