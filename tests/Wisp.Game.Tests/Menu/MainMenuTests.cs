/*
 * Checks what the main menu shows for a stored level and language, and how its two buttons lead to
 * gameplay. MenuRig builds the menu from a stored index, a list of worlds and a language, and has
 * already run its first frame, so the text tests read the labels at once. The button test taps
 * through scripted input, presses again through the button's event and steps through the fade,
 * comparing the load count and haptics to prove that one press took effect.
 */
using Wisp.Engine.Services;
using Wisp.Engine.UI;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Menu;

public class MainMenuTests
{
    /// <summary>
    /// The stored index counts from 0 and the shown level from 1, and a world holds from its
    /// startLevel on. Index 9 is level 10, still short of the mall's 11; index 10 is level 11 and
    /// reaches it.
    /// </summary>
    [Theory]
    [InlineData(0, "LEVEL 1", "EVIL MANSION")]
    [InlineData(9, "LEVEL 10", "EVIL MANSION")]
    [InlineData(10, "LEVEL 11", "SHOPPING MALL")]
    [InlineData(20, "LEVEL 21", "MUSEUM")]
    [InlineData(57, "LEVEL 58", "MUSEUM")]   // not wrapped
    public void The_menu_shows_the_next_level_number_and_the_name_of_its_world(int storedIndex, string level, string world)
    {
        using var rig = new MenuRig(storedIndex);
        Assert.Equal(level, rig.LevelText.text);
        Assert.Equal(world, rig.WorldText.text);
    }

    /// <summary>
    /// Index 25 is level 26, which is past both 21 and 1. The museum matches first, but the mansion
    /// stands later in the list and replaces it, so a list out of order changes the result.
    /// </summary>
    [Theory]
    // Below every world's first level the layout's text stays.
    [InlineData("""[ { "startLevel": 5, "worldName": "Evil", "wordID": "worldName_Evil" } ]""", 0, "as laid out")]
    // The last matching entry of the list wins, whatever the order of the list.
    [InlineData("""[ { "startLevel": 21, "worldName": "Museum", "wordID": "worldName_Museum" }, { "startLevel": 1, "worldName": "Evil", "wordID": "worldName_Evil" } ]""", 25, "EVIL MANSION")]
    [InlineData("[]", 3, "as laid out")]
    public void World_names_follow_the_list_in_order(string worlds, int storedIndex, string expected)
    {
        using var rig = new MenuRig(storedIndex, worlds);
        Assert.Equal(expected, rig.WorldText.text);
    }

    /// <summary>
    /// Index 10 is level 11, so the level format and the second world's name are both translated in
    /// one case.
    /// </summary>
    [Theory]
    [InlineData(Language.Chinese, "Fonts/Chinese.ttf", "关卡 11", "购物中心")]
    [InlineData(Language.Russian, "Fonts/Cyrillic.ttf", "УРОВЕНЬ 11", "ТОРГОВЫЙ ЦЕНТР")]
    [InlineData(Language.English, "Default", "LEVEL 11", "SHOPPING MALL")]
    [InlineData(Language.Spanish, "Default", "NIVEL 11", "CENTRO COMERCIAL")]
    public void Chinese_and_Russian_texts_take_their_font_and_other_languages_keep_the_layout_font(Language language, string font, string level, string world)
    {
        using var rig = new MenuRig(10, language: language);
        Assert.Equal(level, rig.LevelText.text);
        Assert.Equal(world, rig.WorldText.text);
        Assert.Equal(font, rig.LevelText.font);
        Assert.Equal(font, rig.WorldText.font);
    }

    [Theory]
    [InlineData("play", "play", false)]
    [InlineData("house", "house", true)]
    [InlineData("play", "house", false)]
    [InlineData("house", "play", true)]
    public void Only_the_first_press_of_either_button_counts_and_gameplay_comes_after_the_fade(string first, string second, bool houseMode)
    {
        using var rig = new MenuRig(0);
        GameManager.isSpookyHouseMode = !houseMode; // the first press must set it either way
        // Counted after the rig has loaded the menu, so the difference at the end covers just the
        // loads that the presses cause.
        int loads = rig.Host.Runtime.Scenes.LoadCount;
        // Both buttons are looked up before the tap, because the first press deactivates Play and
        // FindNode passes over inactive nodes.
        var play = rig.Host.FindNode("Play")!;
        var house = rig.Host.FindNode("House")!.GetComponent<Button>()!;

        rig.Tap(first == "play" ? MenuRig.PlayPoint : MenuRig.HousePoint);
        Assert.False(play.ActiveSelf);
        // The play button is gone from the screen now; a press can still come through its event.
        (second == "play" ? play.GetComponent<Button>()! : house).onClick.Invoke();
        rig.Host.Step();

        Assert.Equal(houseMode, GameManager.isSpookyHouseMode);
        // A single impact shows that the second press was dropped before it did anything; the mode
        // above still belongs to the first.
        Assert.Equal(1, Haptics.Current.Count(HapticKind.LightImpact));
        Assert.Equal(1, rig.ActiveSceneIndex);

        // The menu fades to black over 0.5 s before gameplay is let in.
        rig.Host.StepSeconds(0.4f);
        Assert.Equal(1, rig.ActiveSceneIndex);
        rig.Host.StepSeconds(0.2f);
        Assert.Equal(2, rig.ActiveSceneIndex);
        // One load for two presses: the second did not start another load or restart the fade.
        Assert.Equal(loads + 1, rig.Host.Runtime.Scenes.LoadCount);
        Assert.Equal(houseMode, GameManager.isSpookyHouseMode);
    }
}
