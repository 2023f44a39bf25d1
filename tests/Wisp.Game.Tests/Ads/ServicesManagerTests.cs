/*
 * Checks that one services node, with its ads manager, serves a whole run. Three tests start from
 * an AdsRig, register a scene under index 1, load it, and then compare ServicesManager.get and the
 * interstitial timer with what the rig set up. Two of those scenes bring a rival services node,
 * which has to be gone after a step or two. The last test has no rig and lets ServicesManager.get
 * build the services itself.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Services;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Ads;

public class ServicesManagerTests
{
    [Fact]
    public void The_services_survive_scene_loads_and_the_interstitial_timer_keeps_running()
    {
        using var rig = new AdsRig();
        var scenes = rig.Host.Runtime.Scenes;
        scenes.Register(1, "MainMenu", _ => new Node("Menu"));
        Assert.True(Analytics.Current.IsInitialized);
        Assert.True(SocialAppEvents.Current.IsInitialized);

        rig.Host.StepSeconds(5f);
        scenes.LoadSceneNow(1);
        rig.Host.StepSeconds(5f);
        Assert.Same(rig.Services, ServicesManager.get);
        Assert.Same(rig.Ads, ServicesManager.get.adsManager);
        // Five seconds on each side of the scene load make 10. A timer restarted by the load would
        // read about 5.
        Assert.InRange(rig.Ads.TimeSinceLastInterstitial, 9.9f, 10.1f);
    }

    [Fact]
    public void A_second_services_node_in_a_later_scene_is_dropped()
    {
        using var rig = new AdsRig();
        var scenes = rig.Host.Runtime.Scenes;
        scenes.Register(1, "MainMenu", _ => new Node("Services again").AddComponent<ServicesManager>());
        rig.Host.StepSeconds(5f);
        scenes.LoadSceneNow(1);
        rig.Host.Step();
        Assert.Null(rig.Host.FindNode("Services again"));
        Assert.Same(rig.Services, ServicesManager.get);
        Assert.True(rig.Ads.TimeSinceLastInterstitial > 5f);
    }

    [Fact]
    public void A_dropped_services_node_with_its_own_ads_manager_leaves_the_runs_video_results_alone()
    {
        using var rig = new AdsRig();
        rig.UntilAdsLoaded();
        var scenes = rig.Host.Runtime.Scenes;
        scenes.Register(1, "MainMenu", _ =>
        {
            var node = new Node("Services again");
            // The node is off while it is put together, so the rival already holds its own ads
            // manager when it goes live.
            node.SetActive(false);
            var services = node.AddComponent<ServicesManager>();
            services.adsManager = node.AddComponent<AdsManager>();
            node.SetActive(true);
        });
        scenes.LoadSceneNow(1);
        rig.Host.Step(2);
        Assert.Null(rig.Host.FindNode("Services again"));

        var results = new List<bool>();
        // The result must still arrive through the first manager after the rival, which had an ads
        // manager of its own, is gone.
        ServicesManager.get.adsManager.ShowRewardedVideo(results.Add, AdsManager.ResultsMultiplierPlacement);
        rig.UntilCardCloses();
        rig.Host.Step();
        Assert.Equal(new[] { true }, results);
    }

    [Fact]
    public void A_services_manager_made_on_demand_brings_its_own_ads_manager()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var services = ServicesManager.get;
        Assert.NotNull(services.adsManager);
        Assert.Same(services.Node, services.adsManager.Node);
        int calls = 0;
        // No frame is stepped between the call and the check, so the callback has to run inside
        // the call, and only once.
        services.adsManager.CheckIfShouldShowInterstitial(() => calls++);
        Assert.Equal(1, calls);
    }
}
