using System.Reflection;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;
using Wisp.Engine.UI;
using Wisp.Game.Core;
using Wisp.Game.Effects;
using Wisp.Game.Tests.Fixtures;

namespace Wisp.Game.Tests.Economy;

/// <summary>
/// A gameplay scene built in code: a level, the game manager with its currencies, effects and
/// results, effect templates, and scene loads recorded instead of performed.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    public const string AdKey = "0123456789abcdef0123456789abcdef0123456789abcdef";

    public LevelRig(int seed = 1)
    {
        var scene = GameSceneBuilder.Start(seed, scene: "Gameplay", before: host =>
        {
            host.Runtime.Scenes.Register(GameManager.MainMenuScene, "Menu", _ => Loads.Add(GameManager.MainMenuScene));
            host.Runtime.Scenes.Register(GameManager.GameplayScene, "Gameplay", _ => Loads.Add(GameManager.GameplayScene));
        }).WithLevel().WithManagers();
        Host = scene.Host;
        Level = scene.Level!;
        Currencies = scene.Currencies!;
        Fx = scene.Fx!;
        Game = scene.Manager!;
    }

    public HeadlessHost Host { get; }
    public GameManager Game { get; }
    public LevelView Level { get; }
    public CurrenciesManager Currencies { get; }
    public FXManager Fx { get; }

    /// <summary>Scene indices whose load was requested and took effect, in order.</summary>
    public List<int> Loads { get; } = new();

    public Haptics Haptics => Haptics.Current;

    /// <summary>The store as a new process would read it from disk.</summary>
    public Preferences ReadStoreFromDisk() => new(Host.Runtime.Prefs.FilePath);

    /// <summary>Starts the run's advertising network with a rewarded video ready, or with none to be had.</summary>
    public AdNetwork AddAdNetwork(bool rewardedReady)
    {
        var network = Host.Ads;
        network.Settings.CacheDelay = 0f;
        network.Settings.Availability = rewardedReady ? AdAvailability.Always : AdAvailability.Never;
        network.Initialize(AdKey, AdType.Interstitial | AdType.RewardedVideo, consentGiven: true);
        network.Tick(0.1f);
        return network;
    }

    /// <summary>A template holding one component, made from a one-node document.</summary>
    public static T Template<T>(string name, string fields = "", float[]? rotationEuler = null) where T : class
    {
        string rotation = rotationEuler is null ? "" : $", \"rotation\": [{rotationEuler[0]}, {rotationEuler[1]}, {rotationEuler[2]}]";
        string extra = fields.Length == 0 ? "" : ", " + fields;
        var t = Wisp.Engine.Documents.Template.FromJson($$"""{ "nodes": [ { "name": "{{name}}"{{rotation}}, "components": [ { "type": "{{typeof(T).Name}}"{{extra}} } ] } ] }""");
        return t.Root.GetComponent<T>()!;
    }

    /// <summary>Sets a field that level data sets (private ones included).</summary>
    public static void Wire(object target, string field, object? value)
    {
        var f = FindField(target.GetType(), field) ?? throw new ArgumentException($"{target.GetType().Name} has no field '{field}'.");
        f.SetValue(target, value);
    }

    /// <summary>Reads a field, private ones included.</summary>
    public static T Read<T>(object target, string field)
    {
        var f = FindField(target.GetType(), field) ?? throw new ArgumentException($"{target.GetType().Name} has no field '{field}'.");
        return (T)f.GetValue(target)!;
    }

    private static FieldInfo? FindField(Type? type, string name)
    {
        for (; type is not null; type = type.BaseType)
        {
            var f = type.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>A text widget under a parent frame node, as the counters are laid out.</summary>
    public static Text Counter(string name, Node? parent = null)
    {
        var frame = parent is null ? new Node(name + " Frame") : new Node(name + " Frame", parent);
        frame.AddComponent<RectTransform>();
        var label = new Node(name, frame).AddComponent<Text>();
        return label;
    }

    /// <summary>Wires the coin and gem counters into the currencies manager.</summary>
    public (Text Coins, Text Gems) AddCounters()
    {
        var coins = Counter("Coins");
        var gems = Counter("Gems");
        Wire(Currencies, "currentCoinsText", coins);
        Wire(Currencies, "currentGemsText", gems);
        return (coins, gems);
    }

    public void Dispose() => Host.Dispose();
}
