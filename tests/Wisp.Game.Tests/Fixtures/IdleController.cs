namespace Wisp.Game.Tests.Fixtures;

/// <summary>
/// Animation controllers for rigs whose animators only need parameters: one idle state looping over
/// a second, no transitions, and the parameters the classes under test set.
/// </summary>
internal static class IdleController
{
    /// <summary>A controller with the given parameters (a JSON array of name, type and optional default).</summary>
    public static AnimatorController Parse(string parameters, string file) => AnimatorController.Parse($$"""
        {
          "parameters": {{parameters}},
          "defaultState": "Idle",
          "states": [ { "name": "Idle", "length": 1, "loop": true } ],
          "transitions": [],
        }
        """, file);
}
