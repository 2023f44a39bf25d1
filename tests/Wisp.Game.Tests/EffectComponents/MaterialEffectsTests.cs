/*
 * Checks effects that act on renderers: tinting a skin, bursting particles from it, switching
 * outlines and blending two materials. Each test opens a scene on its own headless host, calls the
 * effect directly and reads the result from the renderer's material, the particle system or the
 * outline switches. Some results are read straight after the call, others once simulated time has
 * passed.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Particles;
using Wisp.Engine.Rendering;
using Wisp.Game.Effects;
using Wisp.Game.Tests.Economy;

namespace Wisp.Game.Tests.EffectComponents;

public class MaterialEffectsTests
{
    [Fact]
    public void A_skin_tints_to_its_colour_over_the_duration()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var node = new Node("Person");
        var skin = node.AddComponent<SkinnedMeshRenderer>();
        var tint = node.AddComponent<SkinnedMeshDoColor>();
        tint.color = new Color(0f, 0f, 1f, 1f);
        host.Step();

        tint.DoColor();
        host.StepSeconds(0.1f);
        // The target has no red, so red shows the progress. At 0.1 s it must lie between the two
        // ends, and by 0.25 s the tint must be complete.
        Assert.InRange(skin.material.color.R, 0.05f, 0.95f);
        host.StepSeconds(0.15f);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), skin.material.color);
    }

    [Fact]
    public void The_overpower_effect_bursts_a_hundred_particles_on_the_skin()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var setter = new Node("Overpower").AddComponent<SkinnedMeshVFXSetter>();
        var ps = new Node("Glow", setter.Node).AddComponent<ParticleSystem>();
        // With no play on awake and a zero rate, the hundred particles can only come from the
        // burst in SetSkin.
        ps.playOnAwake = false;
        ps.rateOverTime = 0f;
        setter.particle = ps;
        var skin = new Node("Ghost").AddComponent<SkinnedMeshRenderer>();

        setter.SetSkin(skin);
        Assert.Equal(100, ps.ParticleCount);
        Assert.Equal(ParticleShape.MeshSurface, ps.shape);
        host.Step();
        Assert.Equal(100, ps.ParticleCount);
    }

    [Fact]
    public void Outlines_switch_through_the_manager_wired_or_made_on_demand()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var outline = new Node("Cameras").AddComponent<OutlineEffect>();
        var enabler = new Node("Switch").AddComponent<OutlineEnabler>();
        host.Step();

        // No manager exists in this scene, so the call has to work without one being wired.
        enabler.EnableOutline(false);
        Assert.False(outline.Enabled);
        Assert.False(OutlineEffect.OutlinesOn);
        enabler.EnableOutline(true);
        Assert.True(OutlineEffect.OutlinesOn);

        // A manager placed in the scene drives the switch it was given.
        host.NewScene();
        var first = new Node("First").AddComponent<OutlineEffect>();
        var second = new Node("Second").AddComponent<OutlineEffect>();
        new Node("Outlines").AddComponent<OutlineManagement>().outlineEffect = second;
        // Two outline effects exist, and only the one assigned to the manager may go off.
        OutlineManagement.get.EnableOutline(false);
        Assert.True(first.Enabled);
        Assert.False(second.Enabled);
    }

    [Theory]
    // seconds since the start of the run, share of the second material
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.25f, 0.75f)]
    [InlineData(2.5f, 0.5f)]
    public void A_skin_blends_back_and_forth_between_two_materials_a_second_each_way(float seconds, float share)
    {
        // Frames of 0.05 s divide the sample times evenly: 1.25 s is exactly 25 frames.
        using var host = new HeadlessHost { FrameTime = 0.05f };
        host.NewScene();
        var node = new Node("Statue");
        var skin = node.AddComponent<SkinnedMeshRenderer>();
        var swaper = node.AddComponent<MaterialSwaper>();
        swaper.firstMat = new Material { color = Color.Black };
        swaper.secondMap = new Material { color = Color.White, emissionColor = Color.Red };
        host.StepSeconds(seconds);
        // The test calls Morph only after the time has passed, so the blend follows the run's
        // clock. It rises for one second and falls for the next: 1.25 s gives 0.75, and 2.5 s,
        // half-way up again, gives 0.5.
        swaper.Morph();
        Assert.True(swaper.morphing);
        Assert.Same(skin, swaper.rend);
        Assert.Equal(share, skin.material.color.R, 2);
        Assert.Equal(share, skin.material.emissionColor.R, 2);
        // The blend goes into the skin's material and must leave the source material untouched.
        Assert.Equal(Color.Black, swaper.firstMat.color);
    }
}
