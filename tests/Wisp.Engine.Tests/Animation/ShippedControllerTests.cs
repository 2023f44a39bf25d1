/*
 * Checks the controllers that ship with the game rather than ones written for a test. One theory
 * takes its cases from the content folder, so a new file there is covered without a change here.
 * The other test plays the Person controller through running, dancing, slipping and getting up.
 */
using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Storage;

namespace Wisp.Engine.Tests.Animation;

public class ShippedControllerTests
{
    public static IEnumerable<object[]> Controllers() =>
        new ContentStore(ContentStore.FindDefaultRoot()).List("Animations").Select(p => new object[] { p });

    [Theory]
    [MemberData(nameof(Controllers))]
    public void Every_shipped_controller_loads(string path)
    {
        var store = new ContentStore(ContentStore.FindDefaultRoot());
        var controller = AnimatorController.Parse(store.ReadText(path), path);
        Assert.NotEmpty(controller.States);
    }

    [Fact]
    public void A_person_runs_at_a_random_phase_celebrates_and_falls_back_to_idle()
    {
        using var host = new HeadlessHost(contentRoot: ContentStore.FindDefaultRoot());
        host.NewScene();
        var a = new Node("Person").AddComponent<Animator>();
        a.controller = "Animations/Person";
        a.SetBool("Running", true);
        host.Step();
        Assert.Equal("Walk / Run", a.CurrentStateName);
        a.Play("Walk / Run", 0, 0.3f);
        Assert.Equal(0.3f, a.CurrentStateNormalizedTime, 3);

        // All three are set before one step: the trigger starts the dance and the number picks
        // which one.
        a.SetBool("Running", false);
        a.SetInteger("RandomDance", 4);
        a.SetTrigger("Celebrate");
        host.Step();
        Assert.Equal("Dance 4", a.CurrentStateName);
        Assert.Equal(PoseKind.Dance, a.Pose);

        a.SetTrigger("Slip");
        // The slip has to play out into standing up by itself, as no further parameter is set.
        host.StepSeconds(1.3f);
        Assert.Equal("Stand From Floor", a.CurrentStateName);
        host.StepSeconds(1.1f);
        Assert.Equal("Idle", a.CurrentStateName);
        // An empty log shows that the parameters, states and events used on the way were all
        // found.
        Assert.Empty(host.Runtime.Log.Entries);
    }
}
