namespace Wisp.Game;

/// <summary>Opens the win or lose panel at the end of a level.</summary>
public class ResultsController : Component
{
    /// <summary>The waiting indicator shown while an advertisement loads.</summary>
    public Node? loader;

    /// <summary>Opens the results panel for a win or a loss.</summary>
    public void ShowResults(bool win) { }
}
