/*
 * Builds the list of fuzz kinds, pairing undamaged seeds with a function that feeds one damaged
 * copy to the game's own readers. Content seeds come from the source content folder; most
 * data-folder seeds are made by the classes that own the format. A run ends in one of three ways:
 * it returns the number of exceptions the frame loop logged, it throws an error listed as a
 * refusal, or it throws something else, such as a FuzzFault for a value that does not read back.
 * Cases that need files work through the Workspace, by WithContentFile or FreshData.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using Wisp.Desktop;
using Wisp.Desktop.Window;
using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Hosting;
using Wisp.Engine.Input;
using Wisp.Engine.Rendering;
using Wisp.Engine.Scenes;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;
using Wisp.Game.Core;
using Wisp.Game.Economy;

namespace Wisp.Fuzz;

/// <summary>
/// Every file the game reads, each with its readers: content documents (scenes, templates, models,
/// animation controllers, localisation tables, the layer table and scene list), the level start of
/// every shipped level, and the data folder's files (preferences, window state, remote settings,
/// the skin file, the analytics log) and input recordings.
/// </summary>
public static class Kinds
{
    /// <summary>
    /// Gives the level start a portrait screen; half of it is the centre, where the drag begins.
    /// </summary>
    private static readonly Vector2 Screen = new(1080, 1920);

    /// <summary>
    /// Sorts the content by path first and by a look inside second, then ties each group to its
    /// reader. A new content folder needs a branch here, or its files land among the models or
    /// documents.
    /// </summary>
    public static List<FuzzKind> All(Workspace ws)
    {
        var docs = new List<FuzzSeed>();
        var levels = new List<FuzzSeed>();
        var models = new List<FuzzSeed>();
        var controllers = new List<FuzzSeed>();
        var tables = new List<FuzzSeed>();
        var lists = new List<FuzzSeed>();
        // Directory listings come in no fixed order, so the paths are sorted to give the seeds the
        // same order on each run.
        foreach (var full in Directory.EnumerateFiles(ws.SourceContent, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Forward slashes on any platform, because the prefix tests below and the content
            // names depend on them.
            var rel = Path.GetRelativePath(ws.SourceContent, full).Replace('\\', '/');
            var seed = new FuzzSeed(rel, File.ReadAllBytes(full));
            if (rel is "layers.json" or "scenes.json") lists.Add(seed);
            else if (rel.StartsWith("Localization/", StringComparison.Ordinal)) tables.Add(seed);
            else if (rel.StartsWith("Animations/", StringComparison.Ordinal)) controllers.Add(seed);
            else if (rel.StartsWith("Levels/", StringComparison.Ordinal)) levels.Add(seed);
            else if (HasTopKey(seed.Bytes, "parts")) models.Add(seed);
            else docs.Add(seed);
        }

        // A kind with no refusal types, such as prefs or window, accepts no exception at all: its
        // reader has to cope with any bytes. Kinds that run no frame loop return 0, as there is no
        // log to count.
        return new List<FuzzKind>
        {
            new("models", models, (b, s) => { CompositeModel.Parse(s.Name, Text(b)); return 0; }, typeof(FormatException)),
            new("animators", controllers, (b, s) => { AnimatorController.Parse(Text(b), s.Name); return 0; }, typeof(FormatException)),
            new("localisation", tables, (b, s) => ReadTable(ws, b, s), typeof(DocumentException)),
            new("layers-and-scenes", lists, (b, s) => ReadList(ws, b, s), typeof(DocumentException)),
            new("prefs", new[] { PrefsSeed(ws) }, (b, _) => Prefs(ws, b)),
            new("window", new[] { WindowSeed(ws) }, (b, _) => Window(ws, b)),
            new("remote-config", new[] { new FuzzSeed("remote-config.json", Encoding.UTF8.GetBytes("{\n  \"InterTime\": \"90\",\n  \"Other\": 3\n}\n")) }, (b, _) => RemoteConfig(ws, b)),
            new("skin-file", new[] { SkinSeed() }, (b, _) => Skins(b), typeof(InvalidDataException)) { Repair = RepairSkinFile },
            new("analytics", new[] { AnalyticsSeed() }, (b, _) => AnalyticsLog(ws, b)),
            new("replays", ReplaySeeds(ws), (b, s) => Replay(b, s), typeof(InvalidDataException)),
            // The slow kinds come last: a time budget is shared among the kinds still to run.
            new("documents", docs, (b, s) => LoadDocument(ws, b, s), typeof(DocumentException)),
            new("level-start", levels, (b, s) => StartLevel(ws, b, s), typeof(DocumentException)),
        };
    }

    /// <summary>
    /// Invalid UTF-8 turns into replacement characters instead of throwing, so damaged bytes still
    /// reach the parser.
    /// </summary>
    private static string Text(byte[] b) => Encoding.UTF8.GetString(b);

    /// <summary>
    /// Tells a model from other documents by a top-level key. Comments and trailing commas are let
    /// through, so they do not spoil the sorting.
    /// </summary>
    private static bool HasTopKey(byte[] json, string key)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The kind of value is checked first, because TryGetProperty throws on anything but an
            // object.
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(key, out _);
        }
        catch (JsonException)
        {
            // A file that is not JSON counts as lacking the key, so it is sorted with the
            // documents.
            return false;
        }
    }

    /// <summary>Exceptions the frame loop caught and logged (a component hook that threw).</summary>
    private static int Contained(Log log) => log.CountOf("Exception in ");

    // ---- Content ----

    private static int LoadDocument(Workspace ws, byte[] bytes, FuzzSeed seed) => ws.WithContentFile(seed.Name, bytes, () =>
    {
        using var host = new HeadlessHost(contentRoot: ws.Content);
        // The loader takes the path without its extension, so "A/B.json" is passed as "A/B".
        Document.LoadInto(host.NewScene(), seed.Name[..^".json".Length]);
        // A few frames let the loaded components run. What their hooks throw is logged and
        // counted, while a DocumentException from the load leaves this method as a refusal.
        host.Step(3);
        return Contained(host.Runtime.Log);
    });

    // The gameplay scene plays the damaged level with a drag across the screen and a lift.
    private static int StartLevel(Workspace ws, byte[] bytes, FuzzSeed seed) => ws.WithContentFile(seed.Name, bytes, () =>
    {
        // Reads the three digits after the prefix: "Levels/Level_001_Hall.json" gives 1. The
        // stored index starts at zero, so level 1 is saved as 0. A name without digits there makes
        // int.Parse throw.
        int number = int.Parse(seed.Name.AsSpan("Levels/Level_".Length, 3));
        using var host = new HeadlessHost(contentRoot: ws.Content);
        host.ScreenSize = Screen;
        ContentScenes.RegisterAll(host.Runtime);
        // The level is chosen through the preferences, so this has to happen before the gameplay
        // scene loads.
        host.Runtime.Prefs.SetInt(GameManager.LevelIndexKey, number - 1);
        host.Runtime.MakeCurrent();
        host.Runtime.Scenes.LoadSceneNow(GameManager.GameplayScene);
        // Taken after the load, so the scripted frames count from the first frame still to run.
        int f = host.NextFrame;
        host.Script.Down(f + 2, Screen / 2);
        // Twenty moves on frames f + 3 to f + 22 carry the finger from (540, 960) to (780, 1360).
        // The lift follows at f + 24, and the 40 steps leave time for what it sets off.
        for (int i = 1; i <= 20; i++) host.Script.Move(f + 2 + i, Screen / 2 + new Vector2(12 * i, 20 * i));
        host.Script.Up(f + 24);
        host.Step(40);
        // A level that does not load goes back to the menu with its reason: the loader's refusal.
        if (GameManager.lastLoadError.Length > 0) throw new DocumentException(seed.Name, "$", "a level that loads", GameManager.lastLoadError);
        return Contained(host.Runtime.Log);
    });

    /// <summary>
    /// Feeds the table to two readers in turn: the game's service, through a content file, and then
    /// the strict reader, straight from the bytes.
    /// </summary>
    private static int ReadTable(Workspace ws, byte[] bytes, FuzzSeed seed)
    {
        // The service must never throw, whatever the table; the checker's reader names the fault.
        int contained = ws.WithContentFile(seed.Name, bytes, () =>
        {
            using var host = new HeadlessHost(contentRoot: ws.Content);
            var code = Path.GetFileNameWithoutExtension(seed.Name);
            // A file name that is no known language code skips the service but still goes to the
            // strict reader.
            if (Localization.TryParse(code, out var language))
            {
                var loc = new Localization(host.Runtime.Content, host.Runtime.Prefs, host.Runtime.Log, language);
                // The results are dropped; what matters is that neither call throws on a damaged
                // table.
                loc.CodepointsOf(language);
                loc.Get("play");
            }
            return 0;
        });
        // Runs after the service has survived, and its DocumentException is the refusal this kind
        // expects.
        Localization.ReadTable(seed.Name, Text(bytes));
        return contained;
    }

    /// <summary>
    /// The group holds just layers.json and scenes.json, so whatever is not the first is read as
    /// the scene list.
    /// </summary>
    private static int ReadList(Workspace ws, byte[] bytes, FuzzSeed seed) => ws.WithContentFile(seed.Name, bytes, () =>
    {
        var store = new ContentStore(ws.Content);
        if (seed.Name == "layers.json") LayerTable.Load(store);
        else ContentScenes.ReadList(store);
        return 0;
    });

    // ---- The data folder ----

    private static FuzzSeed PrefsSeed(Workspace ws)
    {
        // Written by Preferences itself, so the seed follows the format in use. The bytes are read
        // right after the last Set call, which relies on each Set reaching the disk.
        var path = Path.Combine(ws.FreshData(), Preferences.FileName);
        var p = new Preferences(path);
        p.SetInt("CurrentLevelIndex", 7);
        p.SetInt("CurrentCoins", 1234);
        p.SetFloat("Volume", 0.75f);
        p.SetString("CurrentSkin", "cape");
        p.SetString("CurrentLanguage", "ru");
        return new FuzzSeed(Preferences.FileName, File.ReadAllBytes(path));
    }

    // Whatever the file, the store opens, and what is written afterwards reads back.
    private static int Prefs(Workspace ws, byte[] bytes)
    {
        var path = Path.Combine(ws.FreshData(), Preferences.FileName);
        File.WriteAllBytes(path, bytes);
        var p = new Preferences(path, new Log());
        // The coins come from whatever the damaged file yielded and pass through the game's own
        // arithmetic before they are written back.
        int coins = CurrenciesManager.Saturating(p.GetInt("CurrentCoins"), 1);
        p.SetInt("CurrentCoins", coins);
        p.SetFloat("Volume", p.GetFloat("Volume") / 2);
        // A second store on the same path reads from disk, so this checks what was written and not
        // what the first store remembers.
        var again = new Preferences(path, new Log());
        if (again.GetInt("CurrentCoins") != coins) throw new FuzzFault("coins written after a damaged load do not read back");
        // Equals treats NaN as equal to NaN, where == would report a fault for a NaN that was kept
        // correctly.
        if (!again.GetFloat("Volume").Equals(p.GetFloat("Volume"))) throw new FuzzFault("a float written after a damaged load does not read back");
        return 0;
    }

    private static FuzzSeed WindowSeed(Workspace ws)
    {
        var path = Path.Combine(ws.FreshData(), WindowState.FileName);
        // The negative coordinate puts a minus sign in the seed for the damage to work on.
        new WindowState(720, 1280, 40, -12, true).Save(path);
        return new FuzzSeed(WindowState.FileName, File.ReadAllBytes(path));
    }

    private static int Window(Workspace ws, byte[] bytes)
    {
        var path = Path.Combine(ws.FreshData(), WindowState.FileName);
        File.WriteAllBytes(path, bytes);
        // The loaded state may be anything the reader settles on; it only has to survive a save
        // and a second load unchanged. The comparison needs WindowState to compare by value.
        var state = WindowState.Load(path, new Log());
        state.Save(path);
        if (WindowState.Load(path, new Log()) != state) throw new FuzzFault("the window state does not read back after a damaged load");
        return 0;
    }

    private static int RemoteConfig(Workspace ws, byte[] bytes)
    {
        var dir = ws.FreshData();
        File.WriteAllBytes(Path.Combine(dir, Analytics.RemoteConfigFileName), bytes);
        // No frame loop advances this GameTime, so the delay is zero and nothing has to wait for
        // it.
        var analytics = new Analytics(dir, new GameTime(), new Log()) { RemoteConfigDelay = 0 };
        analytics.Initialize();
        // The answer is ignored: the case passes if neither starting up nor the lookup throws.
        analytics.GetRemoteValue("InterTime", "40");
        return 0;
    }

    /// <summary>
    /// The items differ on purpose in what they fill in: one has an icon and is unlocked, one has a
    /// bone and a character outside ASCII, one has little more than a name.
    /// </summary>
    private static FuzzSeed SkinSeed() => new("iData", SkinDataFile.Encode(new List<SkinItemData>
    {
        new() { Icon = "Icons/classic", itemID = "classic", name = "Classic", probs = 10, isUnlocked = true },
        new() { itemID = "cape", name = "Cape ☃", probs = 3, bone = AttachedBone.Body },
        new() { itemID = "patriot", name = "Patriot", probs = 1 },
    }));

    private static int Skins(byte[] bytes)
    {
        // Damaged bytes may be refused here with InvalidDataException. A list that does decode
        // must come back from Encode and Decode with the same number of items; their contents are
        // not compared.
        var decoded = SkinDataFile.Decode(bytes);
        var again = SkinDataFile.Decode(SkinDataFile.Encode(decoded));
        if (again.Count != decoded.Count) throw new FuzzFault("a decoded skin list does not make the round trip");
        return 0;
    }

    // A damaged payload under a true header and checksum: the reader must still refuse it cleanly.
    private static byte[] RepairSkinFile(byte[] bytes)
    {
        // Too short to hold a header, so there is nothing to mend and the bytes go on as they are.
        if (bytes.Length < SkinDataFile.HeaderSize) return bytes;
        var body = bytes.AsSpan(SkinDataFile.HeaderSize);
        // Writes the true body length at bytes 6 to 9 and the checksum at 10 to 13, both
        // little-endian, into the given array. Bytes 0 to 5 stay as damaged. A file of exactly the
        // header size gets length 0.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(6, 4), body.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(10, 4), SkinDataFile.Checksum(body));
        return bytes;
    }

    /// <summary>
    /// Two whole lines, each closed by a newline, 151 bytes together.
    /// </summary>
    private static FuzzSeed AnalyticsSeed() => new(Analytics.EventsFileName, Encoding.UTF8.GetBytes(
        "{\"type\":\"progression\",\"status\":\"start\",\"name\":\"Level_001_Hall\",\"frame\":3,\"time\":0.05}\n" +
        "{\"type\":\"design\",\"name\":\"OpenSpookyHouse\",\"frame\":9,\"time\":0.15}\n"));

    // Whatever the log holds, the next event is a line of its own that reads back.
    private static int AnalyticsLog(Workspace ws, byte[] bytes)
    {
        var dir = ws.FreshData();
        var path = Path.Combine(dir, Analytics.EventsFileName);
        File.WriteAllBytes(path, bytes);
        // The limit is just above the seed's 151 bytes, so a longer copy or the added event brings
        // the size handling into play.
        var analytics = new Analytics(dir, new GameTime(), new Log()) { MaxEventsFileBytes = 200 };
        analytics.Initialize();
        analytics.DesignEvent("FuzzCheck", 1);
        var text = File.ReadAllText(path);
        if (!text.EndsWith('\n')) throw new FuzzFault("the analytics log does not end with a whole line");
        // The closing newline is cut off first, or Split would give an empty last line.
        var lines = text[..^1].Split('\n');
        // An event glued to a damaged, unfinished line would fail to parse here, and this kind
        // lists no refusals, so that counts as a fault.
        using var doc = JsonDocument.Parse(lines[^1]);
        if (doc.RootElement.GetProperty("name").GetString() != "FuzzCheck") throw new FuzzFault("the last analytics line is not the event just written");
        return 0;
    }

    private static List<FuzzSeed> ReplaySeeds(Workspace ws)
    {
        var list = new List<FuzzSeed>();
        // The recordings lie beside the levels but end in .jsonl, so the *.json search in All does
        // not pick them up.
        foreach (var f in Directory.EnumerateFiles(Path.Combine(ws.SourceContent, "Levels"), "*.solution.jsonl").Order(StringComparer.Ordinal))
            list.Add(new FuzzSeed("Levels/" + Path.GetFileName(f), File.ReadAllBytes(f)));
        return list;
    }

    // A recording that reads is played for a while on a bare scene: its frames must feed the input model.
    private static int Replay(byte[] bytes, FuzzSeed seed)
    {
        var replay = InputReplay.Parse(Text(bytes), seed.Name);
        using var host = new HeadlessHost();
        host.NewScene();
        // The replay takes the place of the host's input source, so the steps below draw on its
        // frames.
        host.Runtime.Input.Source = replay;
        // At most 120 frames, so a long recording, or a damaged one that claims to be long, cannot
        // hold up the run: 900 frames play 120 and 50 play 50.
        host.Step(Math.Min(replay.FrameCount, 120));
        return Contained(host.Runtime.Log);
    }
}
