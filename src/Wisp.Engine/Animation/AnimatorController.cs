/*
 * Builds an animation state machine either from JSON text or from objects made in code, and
 * refuses input whose names do not resolve. Parse reads parameters first, then states, then
 * transitions, because each stage looks names up in the ones before it. Both Parse and Create
 * replace names with array positions, sort transitions into one list per source state plus one for
 * any state, and finish in the private constructor. The Require helpers check single JSON values,
 * and Fail words every structural error the same way.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Wisp.Engine.Documents;

namespace Wisp.Engine.Animation;

/// <summary>
/// A state machine read from a content document: parameters, states with clip lengths and events,
/// and transitions on the parameters. Shared by every animator that names the same document.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>
    /// Maps each name to its position in Parameters. Ordinal comparison makes lookups
    /// case-sensitive, so "Speed" and "speed" are different parameters.
    /// </summary>
    private readonly Dictionary<string, int> _parameterIndex;
    private readonly Dictionary<string, int> _stateIndex;

    /// <summary>
    /// Private, so Parse and Create are the ways in; both have resolved target, condition and
    /// default state indexes by the time they call it. The arrays are kept as given, not copied,
    /// and their order must not change afterwards, since the stored indexes are positions in them.
    /// </summary>
    private AnimatorController(string source, AnimatorParameter[] parameters, AnimatorState[] states, AnimatorTransition[] anyTransitions, int defaultState)
    {
        Source = source;
        Parameters = parameters;
        States = states;
        AnyStateTransitions = anyTransitions;
        DefaultStateIndex = defaultState;
        _parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Length; i++) _parameterIndex[parameters[i].Name] = i;
        _stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < states.Length; i++) _stateIndex[states[i].Name] = i;
    }

    /// <summary>Where the controller came from (a resource path or a test name).</summary>
    public string Source { get; }

    public IReadOnlyList<AnimatorParameter> Parameters { get; }
    public IReadOnlyList<AnimatorState> States { get; }

    /// <summary>Transitions checked from every state before the state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions { get; }

    /// <summary>
    /// Position in States, not a name; it is 0, the first state, when none was named.
    /// </summary>
    public int DefaultStateIndex { get; }

    /// <summary>
    /// Gives -1 for an unknown name instead of throwing, so callers must test the result before
    /// indexing Parameters with it.
    /// </summary>
    public int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>
    /// Same contract as ParameterIndex: a position in States, or -1 when no state has exactly this
    /// name.
    /// </summary>
    public int StateIndex(string name) => _stateIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Reads a controller document; a broken one throws a <see cref="FormatException"/> naming the file, JSON path, expectation and finding.</summary>
    public static AnimatorController Parse(string json, string source)
    {
        JsonNode? root;
        // Checked ahead of parsing so a broken escape is reported by line and position in the
        // text, which a JSON path could not give.
        if (DocumentJson.FindLoneSurrogate(json) is { } at)
            throw new FormatException($"{source}: line {at.Line}, position {at.Position}: a \\u escape makes half a surrogate pair, not a character");
        try
        {
            // Comments and trailing commas are accepted in hand-written documents. A property
            // repeated within one object is an error, so neither value silently wins; it arrives
            // as a JsonException and is rethrown below with the source name.
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false });
        }
        catch (JsonException e)
        {
            throw new FormatException($"{source}: not valid JSON ({e.Message})");
        }
        // A document that is just the word null parses without error to a null node, so this test
        // catches it along with lists and plain values.
        if (root is not JsonObject obj) throw Fail(source, "$", "an object", root);

        var parameters = new List<AnimatorParameter>();
        // The pattern fails for a missing property and for an explicit null alike, so both mean
        // "no parameters". The optional properties further down follow the same rule.
        if (obj["parameters"] is { } pNode)
        {
            var arr = pNode as JsonArray ?? throw Fail(source, "$.parameters", "a list", pNode);
            for (int i = 0; i < arr.Count; i++)
            {
                string path = $"$.parameters[{i}]";
                var p = arr[i] as JsonObject ?? throw Fail(source, path, "an object", arr[i]);
                string name = RequireString(source, path + ".name", p["name"]);
                string typeText = RequireString(source, path + ".type", p["type"]);
                if (!Enum.TryParse<AnimatorParameterType>(typeText, true, out var type))
                    throw Fail(source, path + ".type", "bool, float, int or trigger", p["type"]);
                // Defaults of all parameter types are held as one float: true becomes 1, false 0,
                // and an int is converted. Without a "default" the value is 0, which means false
                // or unset.
                float def = 0f;
                if (p["default"] is { } d)
                {
                    def = type switch
                    {
                        AnimatorParameterType.Bool or AnimatorParameterType.Trigger => RequireBool(source, path + ".default", d) ? 1f : 0f,
                        AnimatorParameterType.Int => RequireInt(source, path + ".default", d),
                        _ => RequireFloat(source, path + ".default", d),
                    };
                }
                // Names must be unique because conditions find their parameter by name and the
                // index holds one position per name.
                if (parameters.Exists(x => x.Name == name)) throw Fail(source, path + ".name", "a name not used before", p["name"]);
                parameters.Add(new AnimatorParameter(name, type, def));
            }
        }

        var statesNode = obj["states"] as JsonArray;
        // Unlike parameters, states are required: the default index 0 needs a state to point at.
        if (statesNode is null || statesNode.Count == 0) throw Fail(source, "$.states", "a list of at least one state", obj["states"]);
        var states = new List<AnimatorState>();
        for (int i = 0; i < statesNode.Count; i++)
        {
            string path = $"$.states[{i}]";
            var s = statesNode[i] as JsonObject ?? throw Fail(source, path, "an object", statesNode[i]);
            string name = RequireString(source, path + ".name", s["name"]);
            if (states.Exists(x => x.Name == name)) throw Fail(source, path + ".name", "a state name not used before", s["name"]);
            // Read before the events, because ParseEvent checks each event time against this
            // length. A state that gives none is 1 second long.
            float length = s["length"] is { } l ? RequireFloat(source, path + ".length", l) : 1f;
            if (!(length > 0f)) throw Fail(source, path + ".length", "a length above 0 seconds", s["length"]);
            bool loop = s["loop"] is { } lp && RequireBool(source, path + ".loop", lp);
            float speed = s["speed"] is { } sp ? RequireFloat(source, path + ".speed", sp) : 1f;
            // The pose is worked out from the state's name first; an explicit "pose" then replaces
            // it, and text that is not a known pose is an error, not a reason to fall back to the
            // name.
            var pose = PoseClassifier.Classify(name);
            if (s["pose"] is { } poseNode)
            {
                string poseText = RequireString(source, path + ".pose", poseNode);
                if (!PoseClassifier.TryParse(poseText, out pose))
                    throw Fail(source, path + ".pose", "one of " + string.Join(", ", Enum.GetNames<PoseKind>()).ToLowerInvariant(), poseNode);
            }
            var events = new List<AnimationEvent>();
            if (s["events"] is { } eNode)
            {
                var earr = eNode as JsonArray ?? throw Fail(source, path + ".events", "a list", eNode);
                for (int j = 0; j < earr.Count; j++)
                    events.Add(ParseEvent(source, $"{path}.events[{j}]", earr[j], length));
            }
            // Puts events in time order whatever order the document lists them in. Events with
            // equal times have no guaranteed order among themselves, as List.Sort is not stable.
            events.Sort((a, b) => a.Time.CompareTo(b.Time));
            // Transitions stay unset here, since they may target states not read yet; they are
            // attached after the transition list has been read.
            states.Add(new AnimatorState { Name = name, Length = length, Loop = loop, Speed = speed, Events = events, Pose = pose });
        }

        // The first state listed is the default unless "defaultState" names another.
        int defaultState = 0;
        if (obj["defaultState"] is { } ds)
        {
            string dsName = RequireString(source, "$.defaultState", ds);
            defaultState = states.FindIndex(x => x.Name == dsName);
            if (defaultState < 0) throw Fail(source, "$.defaultState", "the name of a state", ds);
        }

        var any = new List<AnimatorTransition>();
        // Runs parallel to states: perState[i] collects the transitions leaving states[i], in
        // document order.
        var perState = new List<AnimatorTransition>[states.Count];
        for (int i = 0; i < perState.Length; i++) perState[i] = new List<AnimatorTransition>();
        if (obj["transitions"] is { } tNode)
        {
            var tarr = tNode as JsonArray ?? throw Fail(source, "$.transitions", "a list", tNode);
            for (int i = 0; i < tarr.Count; i++)
            {
                string path = $"$.transitions[{i}]";
                var t = tarr[i] as JsonObject ?? throw Fail(source, path, "an object", tarr[i]);
                string from = RequireString(source, path + ".from", t["from"]);
                string to = RequireString(source, path + ".to", t["to"]);
                int toIndex = states.FindIndex(x => x.Name == to);
                if (toIndex < 0) throw Fail(source, path + ".to", "the name of a state", t["to"]);
                int fromIndex = -1;
                // The word "any" is tested before state names and in any letter case, so "Any" as
                // a source always means every state. State names themselves must match exactly.
                bool isAny = string.Equals(from, "any", StringComparison.OrdinalIgnoreCase);
                if (!isAny)
                {
                    fromIndex = states.FindIndex(x => x.Name == from);
                    if (fromIndex < 0) throw Fail(source, path + ".from", "the name of a state or \"any\"", t["from"]);
                }
                var conditions = new List<AnimatorCondition>();
                if (t["conditions"] is { } cNode)
                {
                    var carr = cNode as JsonArray ?? throw Fail(source, path + ".conditions", "a list", cNode);
                    for (int j = 0; j < carr.Count; j++)
                        conditions.Add(ParseCondition(source, $"{path}.conditions[{j}]", carr[j], parameters));
                }
                // Null means no exit time at all, which differs from 0. The range check below lets
                // null through because comparing a null float? with a number is false.
                float? exitTime = t["exitTime"] is { } et ? RequireFloat(source, path + ".exitTime", et) : null;
                if (exitTime < 0f) throw Fail(source, path + ".exitTime", "a normalised time of 0 or more", t["exitTime"]);
                float duration = t["duration"] is { } du ? RequireFloat(source, path + ".duration", du) : 0f;
                if (duration < 0f) throw Fail(source, path + ".duration", "0 or more seconds", t["duration"]);
                bool toSelf = t["canTransitionToSelf"] is { } cs && RequireBool(source, path + ".canTransitionToSelf", cs);
                // A transition needs something to hold it back, so an empty condition list is
                // accepted only along with an exit time.
                if (conditions.Count == 0 && exitTime is null)
                    throw Fail(source, path, "at least one condition or an exitTime (it would fire every frame)", t);
                // From is null for an any-state transition, the same convention Create reads.
                // ToIndex saves looking the target up by name later.
                var transition = new AnimatorTransition
                {
                    From = isAny ? null : from, To = to, Conditions = conditions, ExitTime = exitTime,
                    Duration = duration, CanTransitionToSelf = toSelf, ToIndex = toIndex,
                };
                if (isAny) any.Add(transition);
                else perState[fromIndex].Add(transition);
            }
        }
        // Done last, once each list is complete; an index means the same state in both
        // collections. A state with no way out gets an empty array.
        for (int i = 0; i < states.Count; i++) states[i].Transitions = perState[i].ToArray();
        return new AnimatorController(source, parameters.ToArray(), states.ToArray(), any.ToArray(), defaultState);
    }

    /// <summary>
    /// Reads one event; "time" and "function" are required. An event carries at most one argument:
    /// "string" is looked for first, then "int", then "float", and the first one present decides
    /// the kind while the rest are ignored.
    /// </summary>
    private static AnimationEvent ParseEvent(string source, string path, JsonNode? node, float length)
    {
        var e = node as JsonObject ?? throw Fail(source, path, "an object", node);
        float time = RequireFloat(source, path + ".time", e["time"]);
        // Both ends are allowed: in a 2 second clip, 0 and 2 pass while 2.1 fails.
        if (time < 0f || time > length) throw Fail(source, path + ".time", $"a clip time between 0 and {length} seconds", e["time"]);
        string function = RequireString(source, path + ".function", e["function"]);
        if (e["string"] is { } s) return new AnimationEvent(time, function, AnimationEventArgumentKind.String, StringArgument: RequireString(source, path + ".string", s));
        if (e["int"] is { } i) return new AnimationEvent(time, function, AnimationEventArgumentKind.Int, IntArgument: RequireInt(source, path + ".int", i));
        if (e["float"] is { } f) return new AnimationEvent(time, function, AnimationEventArgumentKind.Float, FloatArgument: RequireFloat(source, path + ".float", f));
        return new AnimationEvent(time, function);
    }

    /// <summary>
    /// The declared type of the parameter decides which keys are read and which comparison results,
    /// so parameters must be parsed first. Keys that do not belong to that type are not looked at.
    /// </summary>
    private static AnimatorCondition ParseCondition(string source, string path, JsonNode? node, List<AnimatorParameter> parameters)
    {
        var c = node as JsonObject ?? throw Fail(source, path, "an object", node);
        string name = RequireString(source, path + ".parameter", c["parameter"]);
        var p = parameters.Find(x => x.Name == name) ?? throw Fail(source, path + ".parameter", "a declared parameter", c["parameter"]);
        AnimatorCondition result;
        switch (p.Type)
        {
            case AnimatorParameterType.Trigger:
                // "set" may be left out or be true, with the same result; false is rejected
                // because no mode tests for an unset trigger.
                if (c["set"] is { } set && !RequireBool(source, path + ".set", set))
                    throw Fail(source, path + ".set", "true (a trigger can only be tested for being set)", set);
                result = new AnimatorCondition(name, AnimatorConditionMode.TriggerSet);
                break;
            case AnimatorParameterType.Bool:
                // "equals" is required here, since a missing one reaches RequireBool as null and
                // fails. The threshold becomes 1 for true and 0 for false.
                result = new AnimatorCondition(name, AnimatorConditionMode.BoolEquals, RequireBool(source, path + ".equals", c["equals"]) ? 1f : 0f);
                break;
            case AnimatorParameterType.Int:
                // One comparison per condition: the first key found in the order equals,
                // notEquals, greater, less is used. A range such as 2 to 5 takes two conditions,
                // greater 1 and less 6.
                if (c["equals"] is { } ie) result = new AnimatorCondition(name, AnimatorConditionMode.IntEquals, RequireInt(source, path + ".equals", ie));
                else if (c["notEquals"] is { } ne) result = new AnimatorCondition(name, AnimatorConditionMode.IntNotEquals, RequireInt(source, path + ".notEquals", ne));
                else if (c["greater"] is { } ig) result = new AnimatorCondition(name, AnimatorConditionMode.Greater, RequireInt(source, path + ".greater", ig));
                else if (c["less"] is { } il) result = new AnimatorCondition(name, AnimatorConditionMode.Less, RequireInt(source, path + ".less", il));
                else throw Fail(source, path, "one of equals, notEquals, greater, less for an int parameter", c);
                break;
            default:
                // Floats offer only greater and less; an "equals" alone ends in the error below.
                if (c["greater"] is { } g) result = new AnimatorCondition(name, AnimatorConditionMode.Greater, RequireFloat(source, path + ".greater", g));
                else if (c["less"] is { } l) result = new AnimatorCondition(name, AnimatorConditionMode.Less, RequireFloat(source, path + ".less", l));
                else throw Fail(source, path, "greater or less for a float parameter", c);
                break;
        }
        // A new condition starts with index -1, so this must be set before it is handed out.
        result.ParameterIndex = parameters.IndexOf(p);
        return result;
    }

    /// <summary>Builds a controller in code (tests and tools); same checks as a document.</summary>
    public static AnimatorController Create(string source, IEnumerable<AnimatorParameter> parameters, IEnumerable<AnimatorState> states,
        IEnumerable<AnimatorTransition> transitions, string? defaultState = null)
    {
        // Copies each sequence into an array once, but the state, transition and condition objects
        // stay the caller's and are written to below. Using the same states in a second call
        // replaces the transitions the first controller sees on them.
        var p = parameters.ToArray();
        var s = states.ToArray();
        if (s.Length == 0) throw new ArgumentException($"{source}: a controller needs at least one state.");
        var any = new List<AnimatorTransition>();
        var perState = new List<AnimatorTransition>[s.Length];
        for (int i = 0; i < s.Length; i++) perState[i] = new List<AnimatorTransition>();
        foreach (var t in transitions)
        {
            // Resolves the target by name as Parse does, though failures here are
            // ArgumentException, as the mistake lies in calling code and not in a document.
            t.ToIndex = Array.FindIndex(s, x => x.Name == t.To);
            if (t.ToIndex < 0) throw new ArgumentException($"{source}: transition to unknown state '{t.To}'.");
            foreach (var c in t.Conditions)
            {
                c.ParameterIndex = Array.FindIndex(p, x => x.Name == c.Parameter);
                if (c.ParameterIndex < 0) throw new ArgumentException($"{source}: condition on unknown parameter '{c.Parameter}'.");
            }
            if (t.From is null) any.Add(t);
            else
            {
                int from = Array.FindIndex(s, x => x.Name == t.From);
                if (from < 0) throw new ArgumentException($"{source}: transition from unknown state '{t.From}'.");
                perState[from].Add(t);
            }
        }
        // Overwrites whatever Transitions a state already had; only those passed in the
        // transitions argument count.
        for (int i = 0; i < s.Length; i++) s[i].Transitions = perState[i].ToArray();
        // No name picks the first state, while an unknown name gives -1 and is rejected on the
        // next line.
        int def = defaultState is null ? 0 : Array.FindIndex(s, x => x.Name == defaultState);
        if (def < 0) throw new ArgumentException($"{source}: unknown default state '{defaultState}'.");
        return new AnimatorController(source, p, s, any.ToArray(), def);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "?? throw Fail(...)" and
    /// the compiler knows the path ends. A first state with length 0 gives "$.states[0].length:
    /// expected a length above 0 seconds, found 0" after the source name.
    /// </summary>
    private static FormatException Fail(string source, string path, string expected, JsonNode? found) =>
        new($"{source}: {path}: expected {expected}, found {Describe(found)}");

    /// <summary>
    /// Missing values and JSON null both read as "nothing". Objects and lists are only named, to
    /// keep messages short, while simple values are shown as JSON, so text keeps its quotes.
    /// </summary>
    private static string Describe(JsonNode? n) => n switch
    {
        null => "nothing",
        JsonObject => "an object",
        JsonArray => "a list",
        _ => n.ToJsonString(),
    };

    /// <summary>
    /// Rejects missing, non-text, empty and all-blank values. Accepted text is returned untrimmed,
    /// so spaces around a name count when it is matched.
    /// </summary>
    private static string RequireString(string source, string path, JsonNode? n)
    {
        if (n is JsonValue v && v.TryGetValue(out string? s) && !string.IsNullOrWhiteSpace(s)) return s;
        throw Fail(source, path, "a non-empty text", n);
    }

    /// <summary>
    /// Only the JSON literals pass; the number 1 and the text "true" are errors.
    /// </summary>
    private static bool RequireBool(string source, string path, JsonNode? n)
    {
        if (n is JsonValue v && v.TryGetValue(out bool b)) return b;
        throw Fail(source, path, "true or false", n);
    }

    private static float RequireFloat(string source, string path, JsonNode? n)
    {
        // The kind is tested first so that text never reaches the conversion. The finite test
        // rejects numbers too large for a float, such as 1e40, which would otherwise become
        // infinity.
        if (n is JsonValue v && v.GetValueKind() == JsonValueKind.Number && float.IsFinite(v.GetValue<float>())) return v.GetValue<float>();
        throw Fail(source, path, "a number", n);
    }

    private static int RequireInt(string source, string path, JsonNode? n)
    {
        // TryGetValue fails for fractions and for values outside the int range, so 1.5 and
        // 3000000000 are both reported instead of being rounded or wrapped.
        if (n is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i)) return i;
        throw Fail(source, path, "a whole number", n);
    }
}
