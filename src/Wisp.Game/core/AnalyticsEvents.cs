using Wisp.Engine.Services;

namespace Wisp.Game.Core;

/// <summary>The game's analytics events: level progression and the spooky house's design events.</summary>
public static class AnalyticsEvents
{
    public const string OpenSpookyHouseEvent = "OpenSpookyHouse";
    public const string HouseUpgradeEvent = "HouseUpgrade";

    /// <summary>A level began; <paramref name="levelName"/> is the level's analytics name ("Level_001_Label").</summary>
    public static void LevelStarted(string levelName) => Analytics.Current.ProgressionEvent(ProgressionStatus.Start, levelName);

    /// <summary>A level was won.</summary>
    public static void LevelCompleted(string levelName) => Analytics.Current.ProgressionEvent(ProgressionStatus.Complete, levelName);

    /// <summary>A level, or its minigame, was lost.</summary>
    public static void LevelFailed(string levelName) => Analytics.Current.ProgressionEvent(ProgressionStatus.Fail, levelName);

    /// <summary>The player entered the spooky house.</summary>
    public static void OpenSpookyHouse() => Analytics.Current.DesignEvent(OpenSpookyHouseEvent);

    /// <summary>A house upgrade was bought; <paramref name="totalUpgrades"/> is the stored total.</summary>
    public static void HouseUpgrade(int totalUpgrades) => Analytics.Current.DesignEvent(HouseUpgradeEvent, totalUpgrades);
}
