/*
 * Checks how a VirtualAxis registered by name feeds Input.GetAxis and how it shares that name with
 * a device axis. The axis is registered on the host's input object and read back through the
 * static Input class, so each of these tests sets up a host first.
 */
using System.Numerics;
using Wisp.Engine.Hosting;
using Wisp.Engine.Input;

namespace Wisp.Engine.Tests.Input;

// The class, not the namespace of the same name that encloses it.
using Input = Wisp.Engine.Input.Input;

public class VirtualAxisTests
{
    [Fact]
    public void A_registered_axis_feeds_GetAxis_until_unregistered()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var input = host.Runtime.Input;
        var axis = new VirtualAxis("Horizontal");

        Assert.True(input.RegisterVirtualAxis(axis));
        // A second axis with a taken name is refused and the first stays in place, as the reads
        // below show.
        Assert.False(input.RegisterVirtualAxis(new VirtualAxis("Horizontal")));
        Assert.True(input.VirtualAxisExists("Horizontal"));
        axis.Update(0.75f);
        Assert.Equal(0.75f, Input.GetAxis("Horizontal"));
        // SetAxis writes through to the registered object, so its Value changes too.
        input.SetAxis("Horizontal", -0.5f);
        Assert.Equal(-0.5f, axis.Value);

        Assert.True(input.UnregisterVirtualAxis("Horizontal"));
        Assert.False(input.VirtualAxisExists("Horizontal"));
        Assert.False(input.UnregisterVirtualAxis("Horizontal"));
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void The_device_axis_still_steers_while_the_virtual_one_rests_at_zero()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var axis = new VirtualAxis("Vertical");
        host.Runtime.Input.RegisterVirtualAxis(axis);
        host.Script.Axis(2, "Vertical", 1f);

        host.Step(2);
        Assert.Equal(1f, Input.GetAxis("Vertical"));
        axis.Update(-0.25f);
        // A virtual value other than zero replaces the device's 1; adding the two would give 0.75.
        Assert.Equal(-0.25f, Input.GetAxis("Vertical"));
    }

    [Fact]
    public void An_axis_needs_a_name() => Assert.Throws<ArgumentException>(() => new VirtualAxis(""));
}
