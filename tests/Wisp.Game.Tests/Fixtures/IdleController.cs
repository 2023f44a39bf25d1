using Wisp.Engine.Animation;

namespace Wisp.Game.Tests.Fixtures;

/// <summary>
/// Animation controllers for rigs whose animators only need parameters: one idle state looping over
/// a second, no transitions, and the parameters the classes under test set.
/// </summary>
internal static class IdleController
{
    /// <summary>
    /// A controller with the given parameters, each "name:type" or "name:type=default"
    /// ("IsMoving:bool", "WatchingEnfasis:float=1").
    /// </summary>
    public static AnimatorController Parse(string file, params string[] parameters)
    {
        var entries = parameters.Select(p =>
        {
            var (name, rest) = Split(p, ':');
            var (type, value) = Split(rest, '=');
            string extra = value.Length == 0 ? "" : $", \"default\": {value}";
            return $$"""{ "name": "{{name}}", "type": "{{type}}"{{extra}} }""";
        });
        return AnimatorController.Parse($$"""
            {
              "parameters": [ {{string.Join(", ", entries)}} ],
              "defaultState": "Idle",
              "states": [ { "name": "Idle", "length": 1, "loop": true } ],
              "transitions": [],
            }
            """, file);
    }

    private static (string Before, string After) Split(string text, char at)
    {
        int i = text.IndexOf(at);
        return i < 0 ? (text, "") : (text[..i], text[(i + 1)..]);
    }
}
