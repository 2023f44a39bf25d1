/*
 * Sets up the main menu for the menu tests and gives them short ways to reach its labels, its
 * scene index and a scripted tap. The constructor stores the level and language, registers both
 * scenes, enters the menu and steps one frame, so a test finds the texts already filled in.
 * MenuJson is the layout that the tap points and label lookups rely on, so node names and
 * positions have to change together with them. Disposing the rig disposes its host.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Hosting;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;
using Wisp.Engine.UI;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Menu;

/// <summary>
/// A headless run whose scene 1 is a small main menu read from a document (play and house buttons,
/// level and world texts, a fader, three worlds) and whose scene 2 is an empty gameplay scene.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    /// <summary>
    /// Centres of the two buttons on a screen whose middle is 540, 960. Play is anchored 300 below
    /// it in y, 960 - 300 = 660, and House 300 above, 1260. Keep them in line with MenuJson.
    /// </summary>
    public static readonly Vector2 PlayPoint = new(540, 660);
    public static readonly Vector2 HousePoint = new(540, 1260);

    /// <summary>
    /// The level index and language are stored before scene 1 loads, so the menu starts with them.
    /// The worlds argument is a raw JSON array that is put into the layout as it stands.
    /// </summary>
    public MenuRig(int storedIndex, string worlds = DefaultWorlds, Language language = Language.English)
    {
        Host = new HeadlessHost();
        Prefs.SetInt(GameManager.LevelIndexKey, storedIndex);
        Localization.Current.SetLanguage(language);
        var scenes = Host.Runtime.Scenes;
        scenes.Register(1, "MainMenu", scene => Document.LoadJsonInto(scene, MenuJson(worlds)));
        scenes.Register(2, "Gameplay", _ => new Node("Gameplay"));
        scenes.LoadSceneNow(1);
        Host.Step();
    }

    /// <summary>
    /// The start levels count from 1, unlike the stored index: index 10 is level 11 and opens the
    /// second world.
    /// </summary>
    public const string DefaultWorlds = """
        [ { "startLevel": 1, "worldName": "Evil", "wordID": "worldName_Evil" },
          { "startLevel": 11, "worldName": "Shopping", "wordID": "worldName_Shopping" },
          { "startLevel": 21, "worldName": "Museum", "wordID": "worldName_Museum" } ]
        """;

    public HeadlessHost Host { get; }
    /// <summary>
    /// The menu and the labels are looked up on each use, so they hold only while the menu scene is
    /// active and the nodes are not hidden.
    /// </summary>
    public MainMenuManager Menu => Host.Find<MainMenuManager>()!;
    public Text LevelText => Host.FindNode("Level")!.GetComponent<Text>()!;
    public Text WorldText => Host.FindNode("World")!.GetComponent<Text>()!;
    public int ActiveSceneIndex => Host.Runtime.Scenes.ActiveScene.Index;

    /// <summary>A finger taps a point over the next two frames.</summary>
    public void Tap(Vector2 point)
    {
        // The touch is scheduled for a frame that has not run yet. Two steps cover touch and lift,
        // and the third gives the menu a frame to respond.
        Host.Script.Tap(Host.NextFrame, point);
        Host.Step(3);
    }

    /// <summary>
    /// With two dollar signs single braces are plain JSON and only the doubled ones insert a value.
    /// House calls the manager through a listener in the data, while Play has none and depends on
    /// the manager's playButton reference. The texts and the fader do not take raycasts, so they
    /// cannot swallow a tap.
    /// </summary>
    private static string MenuJson(string worlds) => $$"""
        {
          "nodes": [
            { "name": "Canvas", "components": [{ "type": "Canvas" }], "children": [
              { "name": "Play", "components": [
                { "type": "RectTransform", "_anchoredPosition": [0, -300], "_sizeDelta": [400, 160] },
                { "type": "Image" }, { "type": "Button" } ] },
              { "name": "House", "components": [
                { "type": "RectTransform", "_anchoredPosition": [0, 300], "_sizeDelta": [400, 160] },
                { "type": "Image" },
                { "type": "Button", "onClick": { "listeners": [
                  { "target": "Menu", "component": "MainMenuManager", "method": "GoToSpookyHouse" } ] } } ] },
              { "name": "Level", "components": [{ "type": "Text", "text": "LEVEL ?", "raycastTarget": false }] },
              { "name": "World", "components": [{ "type": "Text", "text": "as laid out", "raycastTarget": false }] },
              { "name": "Fader", "components": [{ "type": "Image", "color": [0, 0, 0, 0], "raycastTarget": false }] }
            ] },
            { "name": "Menu", "components": [{
              "type": "MainMenuManager",
              "playButton": { "ref": "Canvas/Play" },
              "fader": { "ref": "Canvas/Fader" },
              "levelText": { "ref": "Canvas/Level" },
              "worldText": { "ref": "Canvas/World" },
              "spookyHouseButton": { "ref": "Canvas/House" },
              "worldNames": {{worlds}}
            }] }
          ]
        }
        """;

    public void Dispose() => Host.Dispose();
}
