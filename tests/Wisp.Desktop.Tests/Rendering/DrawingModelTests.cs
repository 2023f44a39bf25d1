/*
 * Checks the state that drawing reads from materials and scene components. The material tests work
 * on plain objects. The tests that add components first make a HeadlessHost and a scene, and
 * dispose of the host when they end. Outlines, lights and bloom are read through static members,
 * so these tests share state through the engine and depend on a new host starting clean, which the
 * last test proves.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Rendering;

namespace Wisp.Desktop.Tests.Rendering;

public class DrawingModelTests
{
    [Theory]
    [InlineData("_Color")]
    [InlineData("_BaseColor")]
    public void The_main_colour_answers_to_both_names(string property)
    {
        var m = new Material();
        // The alpha below 1 is there for the IsTransparent check, and the other channels all
        // differ so that a swapped channel fails the comparison.
        m.SetColor(property, new Color(0.2f, 0.4f, 0.6f, 0.5f));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), m.GetColor("_Color"));
        Assert.Equal(m.GetColor("_Color"), m.GetColor("_BaseColor"));
        Assert.True(m.IsTransparent);
    }

    [Fact]
    public void Named_properties_are_kept_apart_and_copies_are_independent()
    {
        var m = new Material();
        // 1.5 lies above the usual 0 to 1 range, so a material that clamped its emission would
        // fail below.
        m.SetColor("_EmissionColor", new Color(1.5f, 1.5f, 1.5f));
        m.SetColor("_Tint", Color.Red);
        m.SetTextureOffset("_MainTex", new Vector2(0.25f, 0.5f));
        m.SetTextureOffset("_Detail", new Vector2(1, 1));
        m.SetFloat("_Glow", 2f);

        var copy = new Material(m);
        // The copy is changed only after copying, so storage shared between the two would show in
        // the original's values. _Glow is set on the original alone and proves that the copy took
        // its values over.
        copy.SetColor("_Tint", Color.Blue);
        copy.SetColor("_EmissionColor", Color.Black);
        copy.SetTextureOffset("_MainTex", Vector2.Zero);

        Assert.Equal(new Color(1.5f, 1.5f, 1.5f), m.emissionColor);
        Assert.Equal(Color.Red, m.GetColor("_Tint"));
        Assert.Equal(new Vector2(0.25f, 0.5f), m.mainTextureOffset);
        Assert.Equal(new Vector2(1, 1), m.GetTextureOffset("_Detail"));
        Assert.Equal(2f, copy.GetFloat("_Glow"));
        // An unset colour reads as Color.Clear without throwing, so HasProperty is what tells it
        // from one that was set to clear.
        Assert.Equal(Color.Clear, m.GetColor("_Unknown"));
        Assert.False(m.HasProperty("_Unknown"));
        Assert.True(m.HasProperty("_Tint"));
    }

    [Fact]
    public void A_blend_of_two_materials_goes_from_one_to_the_other()
    {
        var a = new Material { color = Color.White, emissionColor = Color.Black };
        var b = new Material { color = Color.Black, emissionColor = Color.White };
        var m = new Material();
        // A quarter of the way from a to b: the colour falls from 1 to 0.75 while the emission
        // rises from 0 to 0.25.
        m.Lerp(a, b, 0.25f);
        Assert.Equal(0.75f, m.color.R, 4);
        Assert.Equal(0.25f, m.emissionColor.G, 4);
    }

    [Fact]
    public void A_line_grows_and_shrinks_with_its_point_count()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var line = new Node("Line").AddComponent<LineRenderer>();
        // Writing to index 1 must leave exactly two points, with the untouched point 0 at zero.
        line.SetPosition(1, new Vector3(1, 2, 3));
        Assert.Equal(2, line.positionCount);
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        line.positionCount = 1;
        Assert.Single(line.positions);

        line.useWorldSpace = false;
        line.Node.LocalPosition = new Vector3(0, 0, 5);
        line.SetPosition(0, new Vector3(1, 0, 0));
        // The local point (1, 0, 0) plus the node's offset (0, 0, 5).
        Assert.Equal(new Vector3(1, 0, 5), line.WorldPoint(0));
    }

    [Fact]
    public void Outlines_follow_the_scene_switch()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        Assert.True(OutlineEffect.OutlinesOn); // no switch in the scene: outlines show
        var effect = new Node("Rig").AddComponent<OutlineEffect>();
        Assert.True(OutlineEffect.OutlinesOn);
        effect.Enabled = false;
        Assert.False(OutlineEffect.OutlinesOn);
        // The node goes inactive before the effect is enabled again, so the switch exists but does
        // not run. That still counts as off; only a scene with no switch falls back to on.
        effect.Node.SetActive(false);
        effect.Enabled = true;
        Assert.False(OutlineEffect.OutlinesOn);
        EngineObject.Destroy(effect.Node);
        // The result is read after a frame step, so the test does not ask for the destroyed node
        // to be gone at once.
        host.Step();
        Assert.True(OutlineEffect.OutlinesOn);
    }

    [Fact]
    public void Lights_and_bloom_are_seen_only_while_enabled_and_active()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var light = new Node("Lamp").AddComponent<Light>();
        var volume = new Node("Volume").AddComponent<PostProcessVolume>();
        volume.bloomIntensity = 2f;
        Assert.Contains(light, Light.All);
        Assert.Equal(2f, PostProcessVolume.ActiveBloom);
        // The light is put out through its node, the bloom through the volume's own flag while its
        // node stays active.
        light.Node.SetActive(false);
        volume.bloom = false;
        Assert.DoesNotContain(light, Light.All);
        Assert.Equal(0f, PostProcessVolume.ActiveBloom);
    }

    [Fact]
    public void A_new_run_forgets_the_lights_of_the_last_one()
    {
        using (var host = new HeadlessHost())
        {
            host.NewScene();
            new Node("Lamp").AddComponent<Light>();
            // The lamp is never destroyed here, so the list must be emptied by the change of host
            // itself.
            Assert.Single(Light.All);
        }
        using var next = new HeadlessHost();
        Assert.Empty(Light.All);
    }
}
