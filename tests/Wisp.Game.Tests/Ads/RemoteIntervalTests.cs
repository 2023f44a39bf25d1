/*
 * Checks how InterTime in the remote configuration file replaces the default 40 s between
 * interstitials, and that the new value really paces them.
 */
namespace Wisp.Game.Tests.Ads;

public class RemoteIntervalTests
{
    /// <summary>
    /// An absent file, an absent key or an empty value keeps 40 s silently. An unusable value keeps
    /// it with a warning naming the key, and a file that is not a JSON object with one naming the
    /// file.
    /// </summary>
    [Theory]
    [InlineData("""{ "InterTime": "90" }""", 90f, null)]
    [InlineData("""{ "InterTime": 90 }""", 90f, null)]
    [InlineData("""{ "InterTime": "12.5" }""", 12.5f, null)]
    [InlineData("""{ "InterTime": "" }""", 40f, null)]
    [InlineData("""{ "Other": "5" }""", 40f, null)]
    [InlineData(null, 40f, null)]
    [InlineData("""{ "InterTime": "soon" }""", 40f, "InterTime")]
    [InlineData("""{ "InterTime": "-5" }""", 40f, "InterTime")]
    [InlineData("""{ "InterTime": "NaN" }""", 40f, "InterTime")]
    [InlineData("""{ "InterTime": "90" """, 40f, "remote-config.json")]
    [InlineData("""[ "InterTime", "90" ]""", 40f, "remote-config.json")]
    public void The_remote_interval_applies_once_the_configuration_is_ready(string? config, float expected, string? warning)
    {
        using var rig = new AdsRig(remoteConfig: config);
        // The rig has already stepped one frame, yet the default still holds because the
        // configuration is not ready.
        Assert.Equal(40f, rig.Ads.TimeBetweenInterstitials);
        rig.Host.StepSeconds(1f);
        Assert.Equal(expected, rig.Ads.TimeBetweenInterstitials);
        // The empty string is contained in every message, so this counts all warnings.
        if (warning is null) Assert.Equal(0, rig.Warnings(""));
        else Assert.Equal(1, rig.Warnings(warning));
        rig.Host.StepSeconds(1f);
        Assert.Equal(expected, rig.Ads.TimeBetweenInterstitials);
    }

    [Fact]
    public void A_remote_interval_of_90_paces_interstitials_90_s_apart()
    {
        using var rig = new AdsRig(remoteConfig: """{ "InterTime": "90" }""");
        rig.UntilAdsLoaded();
        // 50 s would be enough for the default of 40 s but not for 90 s.
        rig.Host.StepSeconds(50f);
        int calls = 0;
        rig.Ads.CheckIfShouldShowInterstitial(() => calls++);
        Assert.Equal(1, calls);
        Assert.Null(rig.Net.Overlay);
        // 50 s and 40 s, with the frames spent loading, take the timer past 90 s.
        rig.Host.StepSeconds(40f);
        rig.Ads.CheckIfShouldShowInterstitial(() => calls++);
        Assert.NotNull(rig.Net.Overlay);
        Assert.Equal(1, calls);
    }
}
