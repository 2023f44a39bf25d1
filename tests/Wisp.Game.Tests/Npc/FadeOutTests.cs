/*
 * Checks what `HumanoidBehaviours.FadeOut` does to people built in an `NpcScene`: collider,
 * materials, active flag and the shared event. A test dresses its people through the `before`
 * hook, so their renderers exist before the behaviour is added, then calls `FadeOut` and steps the
 * scene past half a second. Counting goes through the static `possessionEventCounter`, which
 * listeners join only after a person has been created.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Game.Npc;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Npc;

/// <summary>Fading a scenery person out, and the shared event that counts the fade-outs of a level.</summary>
public class FadeOutTests
{
    /// <summary>A person with two skinned parts and a plain prop, all opaque and glowing.</summary>
    private static HumanoidBehaviours Dressed(NpcScene scene, Vector3 at) => scene.Humanoid(at, before: n =>
    {
        foreach (var part in new[] { "Body", "Hair" })
            Glowing(new Node(part, n).AddComponent<SkinnedMeshRenderer>());
        Glowing(new Node("Hat", n).AddComponent<MeshRenderer>());
    });

    private static void Glowing(Renderer renderer)
    {
        renderer.Material.color = new Color(0.8f, 0.6f, 0.4f, 1f);
        renderer.Material.emissionColor = new Color(0.2f, 0.3f, 0.4f, 1f);
    }

    [Fact]
    public void A_faded_person_loses_its_collider_at_once_turns_clear_in_half_a_second_and_leaves()
    {
        using var scene = new NpcScene();
        var person = Dressed(scene, new Vector3(2f, 0f, 0f));
        scene.Step();
        // Collected while the person is still active, so the same renderers can be read after the
        // node is switched off.
        var renderers = person.Node.GetComponentsInChildren<Renderer>();

        person.FadeOut();
        Assert.False(person.Node.GetComponent<Collider>()!.Enabled);
        scene.StepSeconds(0.3f);
        Assert.True(person.Node.ActiveSelf);
        Assert.All(renderers, r => Assert.InRange(r.Material.color.A, 0.01f, 0.99f));

        // 0.3 s plus 0.24 s is 0.54 s, two physics steps beyond the half second the fade takes.
        scene.StepSeconds(0.24f);
        Assert.False(person.Node.ActiveSelf);
        Assert.All(renderers, r =>
        {
            Assert.Equal(0f, r.Material.color.A);
            // The colour itself stays; only its alpha fades.
            Assert.Equal(0.8f, r.Material.color.R, 4);
            Assert.Equal(Color.Clear, r.Material.emissionColor);
        });
    }

    [Fact]
    public void Every_fade_out_counts_once_even_of_a_person_already_fading()
    {
        using var scene = new NpcScene();
        var first = Dressed(scene, new Vector3(2f, 0f, 0f));
        var second = Dressed(scene, new Vector3(-2f, 0f, 0f));
        int count = 0;
        HumanoidBehaviours.possessionEventCounter!.AddListener(() => count++);

        first.FadeOut();
        first.FadeOut();
        second.FadeOut();
        // Two calls on the first person and one on the second make three, and no step has run yet,
        // so the event is raised inside the call itself.
        Assert.Equal(3, count);
        scene.StepSeconds(0.6f);
        Assert.False(first.Node.ActiveSelf);
    }

    [Fact]
    public void A_person_created_mid_level_keeps_the_counters_already_listening_and_a_removed_counter_stops()
    {
        using var scene = new NpcScene();
        Dressed(scene, Vector3.Zero);
        var counter = new Node("Counter").AddComponent<UnpossessAtCount>();
        counter.SubscribeEvent();
        var gone = new Node("Gone").AddComponent<UnpossessAtCount>();
        gone.SubscribeEvent();
        EngineObject.Destroy(gone.Node);
        // Lets a frame pass after the destruction, so the removed counter is gone before the next
        // person appears.
        scene.Step();

        // A person created later (a spawner, a respawn) leaves the counter listening.
        var next = Dressed(scene, new Vector3(4f, 0f, 0f));
        scene.Step();
        next.FadeOut();

        Assert.Equal(1, counter.count);
        // Two counters subscribed and one was destroyed, so one is left; a new event made by the
        // later person would show zero here.
        Assert.Equal(1, HumanoidBehaviours.possessionEventCounter!.ListenerCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_person_without_skinned_parts_still_leaves_the_level(bool prop)
    {
        using var scene = new NpcScene();
        var person = scene.Humanoid(Vector3.Zero, before: n =>
        {
            // The false case leaves the person with no renderer, so the end of the fade cannot
            // hang on having a material to change.
            if (prop) Glowing(new Node("Crate", n).AddComponent<MeshRenderer>());
        });
        scene.Step();
        person.FadeOut();
        Assert.False(person.Node.GetComponent<Collider>()!.Enabled);
        scene.StepSeconds(0.4f);
        Assert.True(person.Node.ActiveSelf);
        scene.StepSeconds(0.14f);
        Assert.False(person.Node.ActiveSelf);
        // The person is inactive by now, so the search has to include inactive nodes.
        if (prop) Assert.Equal(0f, person.Node.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.Material.color.A);
    }
}
