/*
 * Checks the services that work from local files and settings: analytics with its remote
 * configuration, localization, region, haptics and social app events. Most tests take a temporary
 * data folder from a HeadlessHost, or build a content folder with ContentWith, and then compare
 * what the service returns with what it wrote or logged. Damaged input is a recurring theme: a
 * service is expected to keep going, fall back to a default and log the trouble once. Files a
 * service reads must be in place before it is initialised or built.
 */
using System.Text.Json;
using Wisp.Engine.Documents;
using Wisp.Engine.Hosting;
using Wisp.Engine.Services;

namespace Wisp.Engine.Tests.Services;

public class LocalServicesTests
{
    [Fact]
    public void Analytics_appends_one_json_line_per_event()
    {
        using var host = new HeadlessHost();
        var analytics = host.Runtime.Service<Analytics>();
        analytics.Initialize();
        // Two steps make the frame number written with the events 2.
        host.Step(2);
        analytics.ProgressionEvent(ProgressionStatus.Start, "Level_003_Intro");
        analytics.ProgressionEvent(ProgressionStatus.Fail, "Level_003_Intro");
        analytics.DesignEvent("OpenSpookyHouse");
        analytics.DesignEvent("HouseUpgrade", 4);

        // The service is still alive here, so events must reach the file as they are sent and not
        // when it is disposed.
        var lines = File.ReadAllLines(Path.Combine(host.DataFolder, "analytics.jsonl"));
        Assert.Equal(4, lines.Length);
        var first = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal("progression", first.GetProperty("type").GetString());
        Assert.Equal("start", first.GetProperty("status").GetString());
        Assert.Equal("Level_003_Intro", first.GetProperty("name").GetString());
        Assert.Equal(2, first.GetProperty("frame").GetInt32());
        Assert.Equal("fail", JsonDocument.Parse(lines[1]).RootElement.GetProperty("status").GetString());
        // An event sent without a value leaves the property out altogether, so a reader can tell
        // it from a value of zero.
        Assert.False(JsonDocument.Parse(lines[2]).RootElement.TryGetProperty("value", out _));
        Assert.Equal(4f, JsonDocument.Parse(lines[3]).RootElement.GetProperty("value").GetSingle());
    }

    [Fact]
    public void Remote_configuration_is_ready_after_its_delay_and_gives_defaults_before()
    {
        using var host = new HeadlessHost();
        // One value is a string and one a bare number, because both must come back as text.
        File.WriteAllText(Path.Combine(host.DataFolder, "remote-config.json"), """{ "InterTime": "90", "Count": 3 }""");
        var analytics = host.Runtime.Service<Analytics>();
        Assert.Equal("40", analytics.GetRemoteValue("InterTime", "40"));
        analytics.Initialize();
        // 0.4 s and then 0.1 s place the moment of readiness between 0.4 and 0.5 s. Until then the
        // caller's default is returned, even though the file is already there.
        host.StepSeconds(0.4f);
        Assert.False(analytics.IsRemoteConfigReady);
        Assert.Equal("40", analytics.GetRemoteValue("InterTime", "40"));
        host.StepSeconds(0.1f);
        Assert.True(analytics.IsRemoteConfigReady);
        Assert.Equal("90", analytics.GetRemoteValue("InterTime", "40"));
        Assert.Equal("3", analytics.GetRemoteValue("Count", ""));
        Assert.Equal("x", analytics.GetRemoteValue("Missing", "x"));
    }

    /// <summary>
    /// Fixtures are looked up beside the test assembly, so the working directory of the test run
    /// does not matter.
    /// </summary>
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    public static TheoryData<string, string, string> DamagedRemoteConfigurations => new()
    {
        // file text, a name, what it reads as once the configuration is ready
        { "{ \"InterTime\": ", "InterTime", "40" },
        { "[1, 2]", "InterTime", "40" },
        { File.ReadAllText(Fixture("remote-config-dupkey.json")), "a", "1" }, // a repeated name: the last is kept
        { "{ \"InterTime\": \"90\", \"Bad\": \"\\ud800\" }", "InterTime", "90" },
    };

    [Theory]
    [MemberData(nameof(DamagedRemoteConfigurations))]
    public void A_damaged_remote_configuration_starts_the_services_keeps_what_it_can_and_logs_one_line(string text, string key, string expected)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolder, "remote-config.json");
        File.WriteAllText(path, text);
        var analytics = host.Runtime.Service<Analytics>();
        analytics.Initialize();
        host.StepSeconds(1f);
        // Damage must not keep the configuration from becoming ready, or callers waiting for it
        // would wait for ever.
        Assert.True(analytics.IsRemoteConfigReady);
        Assert.Equal(expected, analytics.GetRemoteValue(key, "40"));
        // One line however the file is broken, so the log names the file without flooding.
        Assert.Equal(1, host.Runtime.Log.CountOf("remote-config.json"));
        // The damaged text is kept unchanged in a copy beside the file, even when some of its
        // values could be used.
        Assert.Equal(text, File.ReadAllText(path + ".corrupt"));
    }

    [Fact]
    public void An_event_after_a_torn_last_line_starts_a_line_of_its_own()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolder, Analytics.EventsFileName);
        // The fixture ends without a line break, as a file does when a write is cut short.
        File.Copy(Fixture("analytics-unterminated.jsonl"), path);
        var analytics = host.Runtime.Service<Analytics>();
        analytics.DesignEvent("OpenSpookyHouse");
        analytics.DesignEvent("HouseUpgrade", 2);

        var lines = File.ReadAllLines(path);
        // The torn text stays as it was on its own line. Had the first event been joined to it,
        // both would be unreadable.
        Assert.Equal(File.ReadAllText(Fixture("analytics-unterminated.jsonl")), lines[0]);
        Assert.Equal(new[] { "OpenSpookyHouse", "HouseUpgrade" }, lines[1..].Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
    }

    [Fact]
    public void The_events_file_is_rotated_past_its_size_keeping_one_older_file()
    {
        using var host = new HeadlessHost();
        // Built directly instead of taken from the host, so that the limit can be set to 300 bytes
        // and twelve short events are enough to pass it.
        var analytics = new Analytics(host.DataFolder, host.Runtime.Time, host.Runtime.Log) { MaxEventsFileBytes = 300 };
        var current = Path.Combine(host.DataFolder, Analytics.EventsFileName);
        var older = Path.Combine(host.DataFolder, Analytics.OlderEventsFileName);
        for (int i = 0; i < 12; i++) analytics.DesignEvent("E" + i);

        // Neither file may exceed the limit, so the rotation has to come before the write that
        // would pass it.
        Assert.True(new FileInfo(current).Length <= 300);
        Assert.True(new FileInfo(older).Length <= 300);
        // The names are sorted because the file system promises no order. The exact list also
        // rules out a third file.
        Assert.Equal(new[] { Analytics.EventsFileName, Analytics.OlderEventsFileName }, Directory.GetFiles(host.DataFolder, "analytics*").Select(Path.GetFileName).Order());
        // Nothing is lost between the two files but what rotated out of the older one, and the newest is last.
        var names = File.ReadAllLines(older).Concat(File.ReadAllLines(current)).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
        Assert.Equal("E11", names[^1]);
        // What remains must be an unbroken run up to the newest event: if seven names are left,
        // the range starts at 12 - 7 = 5 and expects E5 to E11.
        Assert.Equal(Enumerable.Range(12 - names.Count, names.Count).Select(i => "E" + i), names);
    }

    [Fact]
    public void A_table_with_a_key_given_twice_is_a_load_error_naming_the_file_and_the_key()
    {
        // Unlike the remote configuration, which keeps the last of two equal names, a word table
        // with a repeated key is refused.
        var e = Assert.Throws<DocumentException>(() => Localization.ReadTable("Localization/es.json", """{ "Play": "JUGAR", "level": "NIVEL", "Play": "OTRA" }"""));
        Assert.Equal("Localization/es.json", e.File);
        Assert.Contains("'Play'", e.Message);

        var content = ContentWith(("en", """{ "Play": "PLAY" }"""), ("es", """{ "Play": "JUGAR", "Play": "OTRA" }"""));
        try
        {
            // The document checker finds the same fault in the files without a running game.
            var problem = Assert.Single(DocumentChecker.Check(content));
            Assert.Equal("Localization/es.json", problem.File);
            Assert.Contains("the key 'Play' a second time", problem.Message);

            using var host = new HeadlessHost(contentRoot: content);
            var loc = new Localization(host.Runtime.Content, host.Runtime.Prefs, host.Runtime.Log, Language.Spanish);
            // The whole Spanish table is dropped, not just the repeated key, so the word comes
            // from the English one and neither JUGAR nor OTRA appears.
            Assert.Equal("PLAY", loc.Get("Play"));
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    /// <summary>
    /// Writes each table to a new temporary folder, as Localization/en.json for the code en, and
    /// returns the root. The caller must delete the folder; the tests do so in a finally block,
    /// after the host declared inside the try has been disposed.
    /// </summary>
    private static string ContentWith(params (string Code, string Json)[] tables)
    {
        var root = Directory.CreateTempSubdirectory("wisp-content-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "Localization"));
        foreach (var (code, json) in tables) File.WriteAllText(Path.Combine(root, "Localization", code + ".json"), json);
        return root;
    }

    [Fact]
    public void Words_come_in_the_current_language_with_english_then_the_key_when_missing()
    {
        var content = ContentWith(("en", """{ "Play": "PLAY", "level": "LEVEL" }"""), ("ru", """{ "Play": "ИГРАТЬ" }"""));
        try
        {
            using var host = new HeadlessHost(contentRoot: content);
            var loc = new Localization(host.Runtime.Content, host.Runtime.Prefs, host.Runtime.Log, Language.English);
            Assert.Equal("PLAY", loc.Get("Play"));
            Assert.Equal("Fonts/Latin.ttf", loc.CurrentFont);

            var changes = new List<Language>();
            loc.LanguageChanged += changes.Add;
            loc.SetLanguage(Language.Russian);
            // Exactly one notification for one change of language.
            Assert.Equal(new[] { Language.Russian }, changes);
            Assert.Equal("ИГРАТЬ", loc.Get("Play"));
            // The Russian table has no such key, so the English word is used.
            Assert.Equal("LEVEL", loc.Get("level"));
            Assert.Equal("Fonts/Cyrillic.ttf", loc.CurrentFont);

            Assert.Equal("Nope", loc.Get("Nope"));
            // Asked a second time so that the count below proves a missing key is logged once and
            // not on every lookup.
            Assert.Equal("Nope", loc.Get("Nope"));
            Assert.Equal(1, host.Runtime.Log.CountOf("'Nope'"));

            var glyphs = loc.CodepointsOf(Language.Russian);
            Assert.Contains((int)'И', glyphs);
            // No word in the table contains a digit, so the set must hold more than the letters of
            // the table. The letter checked next is in none of the Russian words and must stay
            // out.
            Assert.Contains((int)'7', glyphs);
            Assert.DoesNotContain((int)'Ж', glyphs);

            // The choice survives into the next run.
            var next = new Localization(host.Runtime.Content, host.Runtime.Prefs, host.Runtime.Log, Language.English);
            // English is passed in again, but the stored choice of Russian goes before it.
            Assert.Equal(Language.Russian, next.CurrentLanguage);
            Assert.Equal("ru", host.Runtime.Prefs.GetString("CurrentLanguage"));
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void A_broken_table_is_logged_once_and_its_words_fall_back()
    {
        // The file is valid JSON, but a word must be a string, so the number 5 makes the table
        // unusable.
        var content = ContentWith(("en", """{ "Play": "PLAY" }"""), ("es", """{ "Play": 5 }"""));
        try
        {
            using var host = new HeadlessHost(contentRoot: content);
            var loc = new Localization(host.Runtime.Content, host.Runtime.Prefs, host.Runtime.Log, Language.Spanish);
            Assert.Equal("PLAY", loc.Get("Play"));
            Assert.Equal("PLAY", loc.Get("Play"));
            Assert.Equal(1, host.Runtime.Log.CountOf("Localization/es"));
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    /// <summary>
    /// A language can be given as a code, a locale name or an English name, in either case. In
    /// ca_ES the language part decides, so the result is Catalan and not Spanish.
    /// </summary>
    [Theory]
    [InlineData("zh", Language.Chinese, FontScript.Chinese)]
    [InlineData("ca_ES.UTF-8", Language.Catalan, FontScript.Latin)]
    [InlineData("Portuguese", Language.Portuguese, FontScript.Latin)]
    [InlineData("RU", Language.Russian, FontScript.Cyrillic)]
    public void Language_names_and_scripts(string text, Language language, FontScript script)
    {
        Assert.True(Localization.TryParse(text, out var parsed));
        Assert.Equal(language, parsed);
        Assert.Equal(script, Localization.ScriptOf(parsed));
    }

    [Theory]
    [InlineData("en_US.UTF-8", "US")]
    [InlineData("de_DE@euro", "DE")]
    [InlineData("pt-BR", "BR")]
    [InlineData("zh_Hans_CN.UTF-8", "CN")]
    [InlineData("es_es", "ES")]
    [InlineData("C", null)]
    [InlineData("POSIX", null)]
    [InlineData("fr", null)]
    [InlineData("", null)]
    public void Region_from_a_locale_name(string locale, string? region) => Assert.Equal(region, Region.FromLocale(locale));

    /// <summary>
    /// Once LC_ALL is set it decides alone: with C there the result is null, although LANG would
    /// have given GB.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "en_GB.UTF-8", "FR")]
    [InlineData(null, "en_GB.UTF-8", "GB")]
    [InlineData("C", "en_GB.UTF-8", null)]
    [InlineData(null, null, null)]
    public void Region_prefers_lc_all_over_lang(string? lcAll, string? lang, string? region)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LANG"] = lang };
        // Variables are read through a function, so the test supplies its own and the environment
        // of the process stays untouched.
        Assert.Equal(region, Region.Detect(n => env.GetValueOrDefault(n)));
    }

    [Fact]
    public void A_region_override_wins_and_a_bad_one_is_refused()
    {
        var region = new Region();
        region.Override("es");
        Assert.Equal("ES", region.Code);
        Assert.Throws<ArgumentException>(() => region.Override("Spain"));
        // The refused name must leave the earlier override in force, so checking comes before
        // storing.
        Assert.Equal("ES", region.Code);
    }

    [Fact]
    public void Haptics_records_every_request_and_passes_them_on_only_while_vibration_is_on()
    {
        using var host = new HeadlessHost();
        var haptics = host.Runtime.Service<Haptics>();
        var felt = new List<HapticKind>();
        haptics.Played += felt.Add;
        host.Step();
        haptics.LightImpact();
        haptics.VibrationOn = false;
        haptics.HeavyImpact();
        haptics.VibrationOn = true;
        haptics.Warning();
        Assert.Equal(new[] { HapticKind.LightImpact, HapticKind.Warning }, felt);
        // The second number is the frame, 1 after the single step. The last field tells whether
        // the request was passed on, so the one made with vibration off is still listed, marked
        // false.
        Assert.Equal(new[]
        {
            new HapticRequest(HapticKind.LightImpact, 1, true),
            new HapticRequest(HapticKind.HeavyImpact, 1, false),
            new HapticRequest(HapticKind.Warning, 1, true),
        }, haptics.Requests);
    }

    [Fact]
    public void Social_app_events_initialise_once_and_activate_the_app()
    {
        var social = new SocialAppEvents();
        // Activation before initialisation is ignored rather than counted or kept for later.
        social.ActivateApp();
        Assert.Equal(0, social.ActivationCount);
        social.Initialize();
        social.Initialize();
        Assert.True(social.IsInitialized);
        // Initialize activates the app by itself, and the second call adds nothing: 0 before, 1
        // after both.
        Assert.Equal(1, social.ActivationCount);
    }
}
