/*
 * Runs CameraRotate in a headless host and checks its zoom easing, its drag spin and the flag that
 * blocks drags. Rig builds a fresh scene and returns the host, the component, its camera and a
 * fake Mouse that serves as the input source. A test sets the Mouse's fields and then steps the
 * host, whose poll copies them into that frame's raw input. Fields must therefore be set before
 * the step that should see them.
 */
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Input;
using Wisp.Game.Cameras;

namespace Wisp.Game.Tests.Cameras;

public class CameraRotateTests
{
    /// <summary>Holds mouse buttons and moves the pointer as told, frame by frame.</summary>
    private sealed class Mouse : IInputSource
    {
        public bool Left, Right;
        public Vector2 Pointer;

        public void Poll(int frame, RawInput raw)
        {
            raw.MouseButtons[0] = Left;
            raw.MouseButtons[1] = Right;
            raw.Pointer = Pointer;
        }
    }

    private static (HeadlessHost, CameraRotate, Camera, Mouse) Rig()
    {
        var host = new HeadlessHost();
        host.NewScene();
        var mouse = new Mouse();
        host.Runtime.Input.Source = mouse;
        var camNode = new Node("Preview Camera") { Position = new Vector3(0, 1, -5) };
        var camera = camNode.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        var rotate = new Node("Rotate").AddComponent<CameraRotate>();
        rotate.cam = camNode;
        return (host, rotate, camera, mouse);
    }

    [Fact]
    public void The_field_of_view_eases_toward_normal_then_toward_zoom_after_a_right_click_and_never_snaps()
    {
        var (host, rotate, camera, mouse) = Rig();
        using var _ = host;
        var fovs = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            fovs.Add(camera.fieldOfView);
        }
        // One frame closes 5/60 of the gap between 60 and 40: 20 * 5/60 = 1.667, so the first
        // reading is 58.333.
        Assert.Equal(60f + (40f - 60f) * 5f / 60f, fovs[0], 3);
        for (int i = 1; i < fovs.Count; i++) Assert.True(fovs[i] < fovs[i - 1] && fovs[i] > 40f);

        mouse.Right = true;
        host.Step();
        Assert.True(rotate.isZoomed);
        float before = camera.fieldOfView;
        // The button is down for four frames in all; a toggle on each held frame would go on, off,
        // on, off and fail the next check.
        host.Step(3);
        Assert.True(rotate.isZoomed, "holding the button toggles once");
        Assert.True(camera.fieldOfView < before && camera.fieldOfView > 22f);

        host.StepSeconds(5);
        Assert.Equal(22f, camera.fieldOfView, 1);
    }

    [Fact]
    public void A_drag_spins_the_camera_about_the_world_up_and_the_spin_dies_away()
    {
        var (host, rotate, _, mouse) = Rig();
        using var __ = host;
        // The pointer settles here with the button up, so the later drag is measured from x = 100
        // and not from zero.
        mouse.Pointer = new Vector2(100, 100);
        host.Step();
        mouse.Left = true;
        host.Step();
        mouse.Pointer = new Vector2(140, 100);
        host.Step();

        // "Mouse X" reads 4 for 40 pixels: 4^1.5 = 8, less a sixth after the frame's damping.
        Assert.Equal(8f * (1f - 10f / 60f), rotate.rotationVelocity.X, 3);
        var pos = rotate.cam!.Position;
        // The camera starts 5 units behind the pivot and 1 above it, and a turn about the vertical
        // changes neither distance.
        Assert.Equal(5f, new Vector2(pos.X, pos.Z).Length(), 3);
        Assert.Equal(1f, pos.Y, 4);
        Assert.True(pos.X < 0f, "a positive turn about +y swings -z toward -x");

        mouse.Left = false;
        host.StepSeconds(3);
        Assert.True(MathF.Abs(rotate.rotationVelocity.X) < 1e-3f);
    }

    [Fact]
    public void Pressing_an_interface_button_stops_drags_from_spinning()
    {
        var (host, rotate, _, mouse) = Rig();
        using var __ = host;
        rotate.clickingButton = true;
        mouse.Pointer = new Vector2(100, 100);
        host.Step();
        mouse.Left = true;
        host.Step();
        mouse.Pointer = new Vector2(140, 100);
        host.Step();

        // The same 40-pixel drag gives about 6.67 when the flag is off.
        Assert.Equal(0f, rotate.rotationVelocity.X);
    }
}
