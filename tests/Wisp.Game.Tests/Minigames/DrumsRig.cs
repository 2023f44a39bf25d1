using Wisp.Engine.Audio;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Engine.Services;
using Wisp.Engine.Tweens;
using Wisp.Game.Core;
using Wisp.Game.Minigames;
using Wisp.Game.Player;
using Wisp.Game.Tests.Fixtures;

namespace Wisp.Game.Tests.Minigames;

/// <summary>
/// A drum kit in a bare gameplay scene: a camera looking straight down from 20 units up, a
/// possessed drums minigame with its three texts and release point, and drums in a row along x.
/// Frames are 1/60 s; <see cref="Now"/> is the game clock.
/// </summary>
internal sealed class DrumsRig : IDisposable
{
    /// <summary>Seconds from the start call to the first drum lighting up: 0.5 + 2 + 1.5.</summary>
    public const float FirstLight = 4f;

    public readonly HeadlessHost Host;
    public readonly GameManager Manager;
    public readonly Camera Camera;
    public readonly DrumsMinigame Game;
    public readonly Possessable Possessable;
    public readonly Node Tutorial;
    public readonly Node Ready;
    public readonly Node TryAgain;
    public readonly Node Release;
    public readonly List<DrumTrigger> Drums = new();

    public int Wins;
    public int Losses;
    public int Starts;

    private readonly Dictionary<DrumTrigger, Tween?> _seenTween = new();
    private readonly HashSet<(DrumTrigger, float)> _tapped = new();

    /// <summary>Times at which each drum lit up (was given a new marker tween).</summary>
    public readonly Dictionary<DrumTrigger, List<float>> LitAt = new();

    public DrumsRig(int drums, int sequenceLength = -1, Action<DrumsMinigame>? setUp = null)
    {
        var scene = GameSceneBuilder.Start(seed: 5, screen: new Vector2(1080, 1920)).WithLevel().WithGameManager().WithTopCamera();
        Host = scene.Host;
        Manager = scene.Manager!;
        Camera = scene.Camera!;

        var kit = new Node("Drums");
        Possessable = kit.AddComponent<Possessable>();
        Possessable.isPossessed = true;
        Game = kit.AddComponent<DrumsMinigame>();
        Tutorial = Text("Tutorial");
        Ready = Text("Ready");
        TryAgain = Text("TryAgain");
        Release = new Node("Release") { LocalPosition = new Vector3(0, 0, -3) };
        Game.tutorialText = Tutorial;
        Game.readyText = Ready;
        Game.tryAgainText = TryAgain;
        Game.unpossesPosition = Release;
        for (int i = 0; i < drums; i++) Drums.Add(Drum(kit, i));
        int length = sequenceLength < 0 ? drums : sequenceLength;
        for (int i = 0; i < length; i++) Game.drumSequence.Add(Drums[i % drums]);
        Game.onGameWinEvent.AddListener(() => Wins++);
        Game.onGameLoseEvent.AddListener(() => Losses++);
        Game.onGameStartEvent.AddListener(() => Starts++);
        setUp?.Invoke(Game);
        Host.Step();
    }

    private static Node Text(string name)
    {
        var node = new Node(name);
        node.SetActive(false);
        return node;
    }

    private static DrumTrigger Drum(Node kit, int index)
    {
        var node = new Node("Drum" + index, kit) { LocalPosition = new Vector3(index * 3 - 3, 0, 0) };
        node.AddComponent<BoxCollider>().size = new Vector3(2, 0.5f, 2);
        var audio = node.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        audio.clipName = "snare";
        node.AddComponent<SpriteRenderer>().color = Color.White;
        var particles = node.AddComponent<ParticleSystem>();
        particles.playOnAwake = false;
        particles.Stop();
        var marker = new Node("Marker", node) { LocalScale = new Vector3(0.8f, 1f, 0.8f) };
        marker.SetActive(false);
        var drum = node.AddComponent<DrumTrigger>();
        drum.innerMarker = marker;
        return drum;
    }

    public float Now => Time.Now;

    public float Frame => Host.FrameTime;

    /// <summary>The screen point the camera shows a drum's centre at.</summary>
    public Vector2 ScreenPointOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A tap on the drum: the finger touches down in the next frame and lifts in the one after.</summary>
    public void ScheduleTap(DrumTrigger drum) => Host.Script.Tap(Host.NextFrame, ScreenPointOf(drum.Node.Position));

    /// <summary>Steps one frame and notes every drum that lit up in it.</summary>
    public void Step()
    {
        Host.Step();
        foreach (var d in Drums)
        {
            _seenTween.TryGetValue(d, out var seen);
            if (d.tweener is not null && !ReferenceEquals(d.tweener, seen))
            {
                if (!LitAt.TryGetValue(d, out var list)) LitAt[d] = list = new List<float>();
                list.Add(Now);
            }
            _seenTween[d] = d.tweener;
        }
    }

    public void Run(float seconds)
    {
        float end = Now + seconds - Frame / 2;
        while (Now < end) Step();
    }

    /// <summary>
    /// Runs for <paramref name="seconds"/>, tapping each drum <paramref name="tapAfter"/> seconds
    /// after every lighting (the touch begins in the first frame at or past that time).
    /// </summary>
    public void Play(float seconds, float tapAfter)
    {
        float end = Now + seconds - Frame / 2;
        var tapped = _tapped;
        while (Now < end)
        {
            foreach (var (drum, times) in LitAt)
            {
                float lit = times[^1];
                if (Now + Frame >= lit + tapAfter - 1e-4f && tapped.Add((drum, lit))) ScheduleTap(drum);
            }
            Step();
        }
    }

    /// <summary>Starts the game and runs until just after the first drum lights up.</summary>
    public void StartAndRunToFirstDrum()
    {
        Game.OnMiniGameStart();
        int bound = (int)((FirstLight + 0.2f) / Frame);
        while (!LitAt.ContainsKey(Drums[0]) && bound-- > 0) Step();
        Assert.True(LitAt.ContainsKey(Drums[0]), "the first drum never lit up");
    }

    public int LightHaptics => Haptics.Current.Count(HapticKind.LightImpact);

    public int Plays(DrumTrigger drum) => Host.Runtime.Service<AudioMixer>().PlayLog.Count(r => r.SourceName == drum.Node.Name);

    public static Color Face(DrumTrigger drum) => drum.Node.GetComponent<SpriteRenderer>()!.color;

    public void Dispose() => Host.Dispose();
}
