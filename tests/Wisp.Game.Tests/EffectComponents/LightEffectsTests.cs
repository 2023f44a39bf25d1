/*
 * Checks lighting effects by building a small scene in code, stepping a headless engine through
 * simulated time and reading intensities, colours and active flags at chosen moments. Tests that
 * need game-wide state, such as the global light or the current ghost, go through LevelRig; the
 * others open a bare scene on HeadlessHost. The usual order is to build the nodes, step once so
 * that the components start, trigger the effect, then advance the clock. StepSeconds moves forward
 * from the current time, so successive waits add up. Samples sit a little to either side of a
 * transition, which pins down its timing without depending on one exact frame.
 */
using Wisp.Engine.Audio;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Game.Cameras;
using Wisp.Game.Effects;
using Wisp.Game.Player;
using Wisp.Game.Tests.Economy;

namespace Wisp.Game.Tests.EffectComponents;

public class LightEffectsTests
{
    private const float Eps = 1e-3f;

    /// <summary>
    /// Puts the light on a fresh node of its own; callers reach that node through the returned
    /// light to add the effect beside it. The default intensity of 1 is also the resting value that
    /// the supernova test expects at the end.
    /// </summary>
    private static Light LightNode(string name, float intensity = 1f)
    {
        var light = new Node(name).AddComponent<Light>();
        light.intensity = intensity;
        return light;
    }

    [Fact]
    public void A_supernova_flares_holds_dims_then_lets_the_ghost_out_and_the_main_camera_in()
    {
        using var rig = new LevelRig();
        var top = new Node("Top Camera").AddComponent<VirtualCamera>();
        var cameras = new Node("Cameras").AddComponent<CameraManager>();
        cameras.topCamera = top;
        rig.Game.cameraManager = cameras;
        var ghostNode = new Node("Ghost") { Position = new Vector3(1f, 0.3f, 5f) };
        // The ghost starts inactive, so finding it active later proves that the supernova switched
        // it on.
        ghostNode.SetActive(false);
        ghostNode.AddComponent<SphereCollider>().radius = 0.3f;
        ghostNode.AddComponent<LineRenderer>().Enabled = false;
        rig.Game.currentMainCharacter = ghostNode.AddComponent<GhostCharacter>();
        var nova = LightNode("Nova").Node.AddComponent<LightSupernova>();
        var light = nova.GetComponent<Light>()!;
        int completed = 0;
        nova.OnCompleteEvent.AddListener(() => completed++);
        rig.Host.Step();

        // The waits below are cumulative. The light climbs to 100 by 1.05 s, still holds at 1.95
        // s, is falling at 2.4 s and is back at 1 by 2.9 s. Only after that do the ghost and the
        // camera change.
        nova.DoSuperNova();
        rig.Host.StepSeconds(0.5f);
        // The bounds leave out both the resting 1 and the peak 100, so the light has to be
        // part-way up.
        Assert.InRange(light.intensity, 2f, 99f);
        Assert.Equal(0, completed);
        rig.Host.StepSeconds(0.55f); // 1.05 s
        Assert.Equal(100f, light.intensity, 2);
        // Completion is reported at the top of the flare, not when the whole sequence is over; the
        // last assertion checks that it does not fire again.
        Assert.Equal(1, completed);
        rig.Host.StepSeconds(0.9f); // 1.95 s
        Assert.Equal(100f, light.intensity, 2);
        rig.Host.StepSeconds(0.45f); // 2.4 s
        Assert.InRange(light.intensity, 2f, 99f);
        rig.Host.StepSeconds(0.5f); // 2.9 s
        Assert.Equal(1f, light.intensity, 2);
        Assert.False(ghostNode.ActiveSelf);
        Assert.Equal(10, top.Priority);

        rig.Host.StepSeconds(0.15f); // 3.05 s
        Assert.True(ghostNode.ActiveSelf);
        // The ghost is already out by 3.05 s, but the camera keeps priority 10 at 3.35 s and has
        // 15 by 3.5 s, so the two events must stay apart.
        rig.Host.StepSeconds(0.3f); // 3.35 s
        Assert.Equal(10, top.Priority);
        rig.Host.StepSeconds(0.15f); // 3.5 s
        Assert.Equal(15, top.Priority);
        // The ghost has moved 1.15 along Z from its start at 5, with X and Y unchanged.
        Assert.True(Vector3.Distance(new Vector3(1f, 0.3f, 6.15f), ghostNode.Position) < 1e-3f, $"ghost at {ghostNode.Position}");
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_global_light_takes_the_levels_brightness_at_start()
    {
        using var rig = new LevelRig();
        var global = LightNode("Sun");
        rig.Game.globalLight = global;
        // The light is registered with the game before the step, because the modifier applies its
        // value while the scene runs. The light begins at 1, so 0.35 can only have come from the
        // modifier.
        new Node("Dim").AddComponent<GlobalLightModifier>().intensity = 0.35f;
        rig.Host.Step();
        Assert.Equal(0.35f, global.intensity);
    }

    [Fact]
    public void A_level_can_tint_the_global_light_and_keeps_its_colour_when_it_gives_none()
    {
        using var rig = new LevelRig();
        var global = LightNode("Sun");
        global.color = new Color(0.5f, 0.5f, 1f);
        rig.Game.globalLight = global;
        var warm = new Color(1f, 0.91f, 0.78f);
        var modifier = new Node("Warm").AddComponent<GlobalLightModifier>();
        modifier.intensity = 1.2f;
        modifier.color = warm;
        rig.Host.Step();
        Assert.Equal(warm, global.color);

        // The Warm modifier is still in the scene, so an unchanged blue also shows that it does
        // not write its tint again on a later step. The new intensity of 0.8 proves that the Plain
        // modifier did run.
        global.color = new Color(0.5f, 0.5f, 1f);
        new Node("Plain").AddComponent<GlobalLightModifier>().intensity = 0.8f;
        rig.Host.Step();
        Assert.Equal(new Color(0.5f, 0.5f, 1f), global.color);
        Assert.Equal(0.8f, global.intensity);
    }

    [Fact]
    public void A_blinking_light_sounds_and_pulses_red_and_bright_back_and_forth_for_ever()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var node = new Node("Alarm");
        var mesh = node.AddComponent<MeshRenderer>();
        var source = node.AddComponent<AudioSource>();
        // Playing on awake is turned off so that the single play counted below belongs to DoBlink.
        source.playOnAwake = false;
        source.clip = AudioClips.Get("coin");
        var lamp = new Node("Bulb", node).AddComponent<Light>();
        var blink = node.AddComponent<BlinkLight>();
        host.Step();
        // The test never assigns the light: the component has found it on the child node by
        // itself.
        Assert.Same(lamp, blink.light);

        blink.DoBlink();
        Assert.Equal(1, Runtime.Current.Service<AudioMixer>().CountPlays("coin"));
        float start = host.Runtime.Time.Time;
        // A red peak every second from half a second on, white in between; the tween begins a frame late.
        foreach (float peak in new[] { 0.5f, 10.5f })
        {
            // Each wait is the target time minus the current time, so frame rounding does not
            // build up over ten seconds. With a cycle of one second, 10.5 s is the eleventh red
            // peak, which shows that the blinking carries on.
            host.StepSeconds(start + peak + 1f / 60f - host.Runtime.Time.Time);
            // White and red both have full red, so the green channel is what tells them apart.
            Assert.True(mesh.material.color.G < 0.05f && mesh.material.color.R > 0.99f, $"colour {mesh.material.color} at {peak} s");
            Assert.Equal(2.5f, lamp.intensity, 1);
            host.StepSeconds(start + peak + 0.5f + 1f / 60f - host.Runtime.Time.Time);
            Assert.True(mesh.material.color.G > 0.95f, $"colour {mesh.material.color} at {peak + 0.5f} s");
            Assert.Equal(1f, lamp.intensity, 1);
        }
    }

    [Fact]
    public void Animated_lights_draw_first_after_the_start_time_and_then_once_every_interval()
    {
        // A fixed seed makes the random draws the same on each run.
        using var host = new HeadlessHost(seed: 3);
        host.NewScene();
        var control = new Node("Control").AddComponent<ControlAnimateLights>();
        control.startTime = 1f;
        control.interval = 0.5f;
        for (int i = 0; i < 16; i++) control.controls.Add(new Node("Lamp " + i).AddComponent<ButtonLamp>());
        host.Step();

        float[] runs = { 1f, 1.5f, 2f, 2.5f };
        foreach (float at in runs)
        {
            // Relighting the lamps before each draw means that a dark one afterwards was switched
            // off by that draw and not by an earlier one.
            foreach (var l in control.controls) l.on = true;
            // Stops 0.05 s short of the draw, then crosses it with a 0.1 s step: for the draw at
            // 1.5 s, the checks happen at 1.45 s and 1.55 s.
            host.StepSeconds(at - 0.05f - host.Runtime.Time.Time);
            Assert.True(control.controls.TrueForAll(l => l.on), $"drawn before {at} s");
            host.StepSeconds(0.1f);
            // Sixteen fair draws: some lamps went off, and the last draw is the last lamp's.
            Assert.Contains(control.controls, l => !l.on);
            Assert.Equal(control.controls[^1].on ? 1 : 0, control.result);
        }
    }

    /// <summary>
    /// The -4 row rules out a test for "greater than zero" or "equal to one".
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(-4, true)]
    public void A_number_is_on_unless_it_is_zero(int number, bool on) => Assert.Equal(on, ControlAnimateLights.intToBool(number));

    /// <summary>
    /// Columns are the colour, whether the lamp is on, then the expected emission as red, green,
    /// blue and alpha. A lamp that is off has zero alpha too, whatever its colour.
    /// </summary>
    public static TheoryData<ButtonLamp.eColor, bool, float, float, float, float> Glows => new()
    {
        { ButtonLamp.eColor.Red, true, 1f, 0f, 0.02f, 1f },
        { ButtonLamp.eColor.Yellow, true, 1f, 0.65f, 0f, 1f },
        { ButtonLamp.eColor.Green, true, 0.15f, 1f, 0f, 1f },
        { ButtonLamp.eColor.Blue, true, 0f, 0.33f, 1f, 1f },
        { ButtonLamp.eColor.Blue, false, 0f, 0f, 0f, 0f },
        { ButtonLamp.eColor.Yellow, false, 0f, 0f, 0f, 0f },
    };

    /// <summary>
    /// Awake is called by hand once the bulb, colour and state are filled in, with the component
    /// disabled meanwhile, so that it runs on a fully wired lamp. The tests step the host before
    /// reading the glow.
    /// </summary>
    private static (ButtonLamp Lamp, Renderer Bulb) Lamp(ButtonLamp.eColor color, bool on)
    {
        var bulb = new Node("Bulb").AddComponent<MeshRenderer>();
        var lamp = new Node("Button").AddComponent<ButtonLamp>();
        lamp.Enabled = false;
        lamp.lamp = bulb.Node;
        lamp.lightColor = color;
        lamp.on = on;
        lamp.Awake();
        lamp.Enabled = true;
        return (lamp, bulb);
    }

    [Theory]
    [MemberData(nameof(Glows))]
    public void A_button_lamp_glows_in_its_colour_while_on_and_is_dark_while_off(ButtonLamp.eColor color, bool on, float r, float g, float b, float a)
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var (_, bulb) = Lamp(color, on);
        host.Step();
        Assert.Equal(new Color(r, g, b, a), bulb.material.GetColor("_EmissionColor"));
    }

    [Fact]
    public void Setting_an_unlit_lamp_on_shows_red_for_one_frame_only()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var (lamp, bulb) = Lamp(ButtonLamp.eColor.Green, on: false);
        host.Step();
        // The lamp is green, yet SetOn writes the red glow immediately, before any step. The next
        // step puts the emission back to dark.
        lamp.SetOn();
        Assert.Equal(new Color(1f, 0f, 0.02f, 1f), bulb.material.GetColor("_EmissionColor"));
        host.Step();
        Assert.Equal(new Color(0f, 0f, 0f, 0f), bulb.material.GetColor("_EmissionColor"));
    }

    /// <summary>
    /// The samples avoid the moments of switching. The rows at 1.1 s and 5 s show that the lamp
    /// stays dark once the flicker is over.
    /// </summary>
    [Theory]
    // seconds after the breakdown began, whether the light is on
    [InlineData(0f, false)]
    [InlineData(0.15f, true)]
    [InlineData(0.25f, false)]
    [InlineData(0.35f, true)]
    [InlineData(0.5f, false)]
    [InlineData(0.6f, false)]
    [InlineData(0.7f, true)]
    [InlineData(1.0f, true)]
    [InlineData(1.1f, false)]
    [InlineData(5f, false)]
    public void A_malfunctioning_lamp_flickers_and_ends_dark_after_one_point_oh_five_seconds(float seconds, bool lit)
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var lamp = new Node("Lamp").AddComponent<LampBehaviour>();
        lamp.light = new Node("Light", lamp.Node);
        host.Step();
        lamp.Malfunction();
        // At zero seconds nothing is stepped, so that row reads what Malfunction itself did: the
        // light goes off within the call.
        if (seconds > 0f) host.StepSeconds(seconds);
        Assert.Equal(lit, lamp.light.ActiveSelf);
    }

    [Fact]
    public void A_super_shine_flashes_up_to_two_hundred_and_back_once()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        // Starting at 2 instead of the default 1 shows that the flash returns to the light's own
        // intensity.
        var light = LightNode("Shine", 2f);
        var shine = light.Node.AddComponent<SuperShineEffect>();
        host.Step();
        shine.DoSuperShine();
        host.StepSeconds(0.5f);
        Assert.InRange(light.intensity, 50f, 150f);
        // This is 1.02 s in, close to the peak; the lower bound of 195 allows for not landing on
        // it exactly. The later checks fall at 2.07 s and 4.07 s.
        host.StepSeconds(0.52f);
        Assert.InRange(light.intensity, 195f, 200f);
        host.StepSeconds(1.05f);
        Assert.Equal(2f, light.intensity, 2);
        host.StepSeconds(2f);
        Assert.Equal(2f, light.intensity, 2);
    }
}
