/*
 * Builds the win and lose panels by hand on top of a LevelRig, so that tests can end a level and
 * press the real buttons without a scene. The constructor creates the nodes, attaches the
 * controllers, and connects them to the results controller, which the game is then given. Tests
 * set coins and level index through the exposed rig, end the level, and step the host to let the
 * panels run. Disposing this rig disposes the LevelRig underneath, so it belongs in a using
 * statement.
 */
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Particles;
using Wisp.Engine.UI;
using Wisp.Game.Core;
using Wisp.Game.Tests.Economy;

namespace Wisp.Game.Tests.Results;

/// <summary>The level rig with the results controller and both panels laid out, their nodes inactive.</summary>
internal sealed class ResultsRig : IDisposable
{
    /// <summary>
    /// The seed goes to the level rig, so a test can vary random choices such as the win sound. An
    /// ad network is added only when rewardedReady is true; otherwise the rig adds none.
    /// </summary>
    public ResultsRig(bool rewardedReady = false, int seed = 1)
    {
        Rig = new LevelRig(seed);
        if (rewardedReady) Rig.AddAdNetwork(rewardedReady: true);
        (CoinsCounter, _) = Rig.AddCounters();

        var ui = new Node("Results");
        Results = ui.AddComponent<ResultsController>();
        Loader = new Node("Loader", ui);
        Loader.SetActive(false);
        Results.loader = Loader;
        RestartButton = new Node("Restart", ui);
        // Wire takes the target field's name as a string, so the compiler does not notice a
        // renamed field. The spelling has to match the controller's, as with
        // "mulitplyRewardButton" below.
        LevelRig.Wire(Results, "restartButton", RestartButton);
        Rig.Game.resultsController = Results;

        var winNode = new Node("Win", ui);
        // Switched off before the controller is added and left off, so the panel first becomes
        // active when a level is won, with its fields already wired.
        winNode.SetActive(false);
        Win = winNode.AddComponent<WinGUIController>();
        winNode.AddComponent<AudioSource>().playOnAwake = false;
        Next = NewButton("Next", winNode);
        Home = NewButton("Home", winNode);
        Multiply = NewButton("Multiply", winNode);
        Scale = new Node("Scale", winNode);
        Pointer = new Node("Pointer", Scale);
        // The left end of the pointer's swing; the swing test measures its 720 units from this
        // same -360.
        Pointer.LocalPosition = new Vector3(-360f, 0f, 0f);
        Earned = new Node("Earned", winNode).AddComponent<Text>();
        CoinImage = new Node("CoinImage", winNode).AddComponent<RectTransform>();
        var particles = new Node("MultiplyParticles", winNode);
        particles.SetActive(false);
        MultiplyParticles = particles.AddComponent<ParticleSystem>();
        LevelRig.Wire(Win, "nextButton", Next);
        LevelRig.Wire(Win, "homeButton", Home);
        LevelRig.Wire(Win, "mulitplyRewardButton", Multiply);
        LevelRig.Wire(Win, "pointer", Pointer);
        LevelRig.Wire(Win, "panel", Scale);
        LevelRig.Wire(Win, "earnedCurrency", Earned);
        LevelRig.Wire(Win, "coinImage", CoinImage);
        LevelRig.Wire(Win, "multiplyParticles", MultiplyParticles);
        LevelRig.Wire(Results, "winController", Win);

        var loseNode = new Node("Lose", ui);
        loseNode.SetActive(false);
        Lose = loseNode.AddComponent<LoseGUIController>();
        TryAgain = NewButton("TryAgain", loseNode);
        LoseHome = NewButton("LoseHome", loseNode);
        Skip = NewButton("Skip", loseNode);
        LevelRig.Wire(Lose, "tryagainButton", TryAgain);
        LevelRig.Wire(Lose, "homeButton", LoseHome);
        LevelRig.Wire(Lose, "skipLevelButton", Skip);
        LevelRig.Wire(Results, "loseController", Lose);
    }

    public LevelRig Rig { get; }
    public HeadlessHost Host => Rig.Host;
    public CurrenciesManager Currencies => Rig.Currencies;
    public ResultsController Results { get; }
    public Node Loader { get; }
    public Node RestartButton { get; }
    public WinGUIController Win { get; }
    public LoseGUIController Lose { get; }
    public Button Next { get; }
    public Button Home { get; }
    public Button Multiply { get; }
    public Node Scale { get; }
    public Node Pointer { get; }
    public Text Earned { get; }
    public RectTransform CoinImage { get; }
    public ParticleSystem MultiplyParticles { get; }
    public Button TryAgain { get; }
    public Button LoseHome { get; }
    public Button Skip { get; }
    public Text CoinsCounter { get; }

    /// <summary>Wins a level with the given coins collected and waits until the count-up has ended.</summary>
    public void WinWith(int levelCoins)
    {
        // Must be set before the level ends, since the panel takes its amount from the coins of
        // the level.
        Currencies.coinsThisLevel = levelCoins;
        Rig.Game.EndLevel(true);
        // Forty steps cover the longest count-up, because the amount is capped at 30: a win with
        // 45 coins reads 30 right after this call.
        Host.Step(40);
    }

    private static Button NewButton(string name, Node parent)
    {
        var node = new Node(name, parent);
        node.AddComponent<Image>();
        return node.AddComponent<Button>();
    }

    public void Dispose() => Rig.Dispose();
}
