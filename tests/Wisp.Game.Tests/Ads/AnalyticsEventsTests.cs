/*
 * Sends one analytics event per row and compares the line it leaves in the events file of a fresh
 * headless host with the expected JSON.
 */
using System.Text.Json;
using Wisp.Engine.Hosting;
using Wisp.Engine.Services;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Ads;

public class AnalyticsEventsTests
{
    [Theory]
    [InlineData("start", """{"type":"progression","status":"start","name":"Level_004_Cart"}""")]
    [InlineData("complete", """{"type":"progression","status":"complete","name":"Level_004_Cart"}""")]
    [InlineData("fail", """{"type":"progression","status":"fail","name":"Level_004_Cart"}""")]
    [InlineData("house", """{"type":"design","name":"OpenSpookyHouse"}""")]
    [InlineData("upgrade", """{"type":"design","name":"HouseUpgrade","value":7}""")]
    public void Each_event_of_the_game_reaches_the_analytics_file(string which, string expected)
    {
        using var host = new HeadlessHost();
        // The zero-based index 3 becomes the one-based, three-digit 004 in Level_004_Cart.
        var name = GameManager.LevelName(3, "Cart");
        switch (which)
        {
            case "start": AnalyticsEvents.LevelStarted(name); break;
            case "complete": AnalyticsEvents.LevelCompleted(name); break;
            case "fail": AnalyticsEvents.LevelFailed(name); break;
            case "house": AnalyticsEvents.OpenSpookyHouse(); break;
            case "upgrade": AnalyticsEvents.HouseUpgrade(7); break;
        }
        // No frame is stepped between the event and this read, so the event must reach the file
        // during the call itself.
        var lines = File.ReadAllLines(Path.Combine(host.DataFolder, Analytics.EventsFileName));
        var line = Assert.Single(lines);
        using var actual = JsonDocument.Parse(line);
        using var wanted = JsonDocument.Parse(expected);
        // Only the expected properties are compared, so the line may carry others. A missing one
        // makes GetProperty throw. Values are compared as text, so 7 and "7" count as equal.
        foreach (var p in wanted.RootElement.EnumerateObject())
            Assert.Equal(p.Value.ToString(), actual.RootElement.GetProperty(p.Name).ToString());
    }
}
