using System.Reflection;
using Wisp.Engine.Core;
using Wisp.Engine.Services;

namespace Wisp.Engine.Animation;

/// <summary>
/// Runs an animation controller on its node: parameters, the current state and its clip time,
/// transitions and clip events. It advances in the animation pass (LateUpdate), after every Update,
/// timed sequence and frame tween of the frame, so parameters set there show in the same frame.
/// The renderer reads <see cref="Pose"/>, <see cref="PoseTime"/> and the blend to draw a pose.
/// Disabling the component freezes the pose and keeps the parameters.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Resource path of the controller document ("Animations/Person").</summary>
    public string controller = "";

    /// <summary>Playback speed multiplier of every state.</summary>
    public float speed = 1f;

    private AnimatorController? _controller;
    private string? _loadedPath;
    private float[] _values = Array.Empty<float>();
    private int _state = -1;
    private float _time;
    private float _prevTime;
    private int _stateVersion;
    private int _previousState = -1;
    private float _blendDuration;
    private float _blendElapsed;
    private readonly Dictionary<AnimationEvent, Action[]> _eventTargets = new(ReferenceEqualityComparer.Instance);
    private int _boundComponentCount = -1;

    // Parameter names already reported against the current controller: a script that asks for a
    // missing parameter every frame builds its warning once, not every frame.
    // Kind: a missing parameter or state (below), or the parameter type that was asked of a name of another type.
    private readonly HashSet<(string Name, int Kind)> _reported = new();
    private const int MissingParameter = -1;
    private const int MissingState = -2;
    private AnimatorController? _reportedFor;

    /// <summary>Raised when a state is entered (by a transition or Play).</summary>
    public event Action<Animator, AnimatorState>? StateEntered;

    /// <summary>Raised when a state is left.</summary>
    public event Action<Animator, AnimatorState>? StateExited;

    /// <summary>The controller in use; setting it starts from its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get
        {
            EnsureController();
            return _controller;
        }
        set
        {
            _loadedPath = controller;
            _controller = value;
            Rebind();
        }
    }

    public override void Awake() => EnsureController();

    private void EnsureController()
    {
        // The path may be set after the component was added, so a change of it loads again.
        if (_loadedPath == controller) return;
        _loadedPath = controller;
        if (string.IsNullOrWhiteSpace(controller)) return;
        _controller = Runtime.Current.Service<AnimatorControllerLibrary>().Load(controller);
        Rebind();
    }

    /// <summary>Puts every parameter back to its default and enters the default state.</summary>
    public void Rebind()
    {
        _eventTargets.Clear();
        _boundComponentCount = -1;
        var c = _controller;
        if (c is null)
        {
            _values = Array.Empty<float>();
            _state = -1;
            return;
        }
        _values = new float[c.Parameters.Count];
        for (int i = 0; i < _values.Length; i++) _values[i] = c.Parameters[i].DefaultValue;
        _state = -1;
        Enter(c.DefaultStateIndex, 0f, 0f);
    }

    // ---- State ----

    private bool Ready
    {
        get
        {
            EnsureController();
            return _controller is not null;
        }
    }

    public string CurrentStateName => Ready && _state >= 0 ? _controller!.States[_state].Name : "";

    /// <summary>Clip length in seconds of the current state (0 without a controller).</summary>
    public float CurrentStateLength => Ready && _state >= 0 ? _controller!.States[_state].Length : 0f;

    /// <summary>Time in the current state in clip lengths; goes past 1 as a loop repeats or a clip holds its end.</summary>
    public float CurrentStateNormalizedTime => Ready && _state >= 0 ? _time / _controller!.States[_state].Length : 0f;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex = 0)
    {
        EnsureController();
        if (_state < 0) return new AnimatorStateInfo("", 0f, 0f, false, 1f);
        var s = _controller!.States[_state];
        return new AnimatorStateInfo(s.Name, s.Length, _time / s.Length, s.Loop, s.Speed);
    }

    /// <summary>True while the renderer still blends from the previous state.</summary>
    public bool IsInTransition(int layerIndex = 0) => _previousState >= 0 && _blendElapsed < _blendDuration;

    /// <summary>Pose of the current state, for the renderer.</summary>
    public PoseKind Pose => _state >= 0 ? _controller!.States[_state].Pose : PoseKind.Idle;

    /// <summary>Where the current pose is in its clip, 0..1 (the fraction of a loop; a clip holds at 1).</summary>
    public float PoseTime
    {
        get
        {
            if (_state < 0) return 0f;
            var s = _controller!.States[_state];
            float n = _time / s.Length;
            return s.Loop ? n - MathF.Floor(n) : Math.Clamp(n, 0f, 1f);
        }
    }

    /// <summary>Pose being blended out, or the current pose when there is no blend.</summary>
    public PoseKind PreviousPose => IsInTransition() ? _controller!.States[_previousState].Pose : Pose;

    /// <summary>Weight of the current pose against <see cref="PreviousPose"/>, 0..1.</summary>
    public float BlendWeight => IsInTransition() ? _blendElapsed / _blendDuration : 1f;

    /// <summary>Jumps to a state at once, at a normalised time of its clip; events before that time do not fire.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => CrossFade(stateName, 0f, layer, normalizedTime);

    /// <summary>Moves to a state at once and lets the renderer blend over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = 0, float normalizedTime = 0f)
    {
        var c = Controller;
        if (c is null) return;
        int index = c.StateIndex(stateName);
        if (index < 0)
        {
            if (FirstReport(c, (stateName, MissingState))) Report($"state|{stateName}", $"Animator on '{Name}': no state '{stateName}' in {c.Source}.");
            return;
        }
        if (!float.IsFinite(normalizedTime)) normalizedTime = 0f;
        Enter(index, normalizedTime * c.States[index].Length, duration);
    }

    // ---- Parameters ----

    public bool HasParameter(string name) => Controller?.ParameterIndex(name) >= 0;

    public void SetBool(string name, bool value)
    {
        int i = Index(name, AnimatorParameterType.Bool);
        if (i >= 0) _values[i] = value ? 1f : 0f;
    }

    public bool GetBool(string name)
    {
        int i = Index(name, AnimatorParameterType.Bool);
        return i >= 0 && _values[i] != 0f;
    }

    public void SetFloat(string name, float value)
    {
        int i = Index(name, AnimatorParameterType.Float);
        if (i >= 0) _values[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Index(name, AnimatorParameterType.Float);
        return i >= 0 ? _values[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = Index(name, AnimatorParameterType.Int);
        if (i >= 0) _values[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Index(name, AnimatorParameterType.Int);
        return i >= 0 ? (int)_values[i] : 0;
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        int i = Index(name, AnimatorParameterType.Trigger);
        if (i >= 0) _values[i] = 1f;
    }

    public void ResetTrigger(string name)
    {
        int i = Index(name, AnimatorParameterType.Trigger);
        if (i >= 0) _values[i] = 0f;
    }

    /// <summary>Whether a trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Index(name, AnimatorParameterType.Trigger);
        return i >= 0 && _values[i] != 0f;
    }

    private int Index(string name, AnimatorParameterType type)
    {
        var c = Controller;
        if (c is null) return -1;
        int i = c.ParameterIndex(name);
        if (i < 0)
        {
            if (FirstReport(c, (name, MissingParameter))) Report($"param|{name}", $"Animator on '{Name}': no parameter '{name}' in {c.Source}.");
            return -1;
        }
        if (c.Parameters[i].Type != type)
        {
            if (FirstReport(c, (name, (int)type)))
                Report($"type|{name}|{type}", $"Animator on '{Name}': parameter '{name}' in {c.Source} is a {c.Parameters[i].Type}, not a {type}.");
            return -1;
        }
        return i;
    }

    private bool FirstReport(AnimatorController c, (string, int) key)
    {
        if (!ReferenceEquals(_reportedFor, c))
        {
            _reported.Clear();
            _reportedFor = c;
        }
        return _reported.Add(key);
    }

    private void Report(string key, string message)
    {
        LogOnce.Current.Warning("animator|" + _controller?.Source + "|" + key, message);
    }

    // ---- The animation pass ----

    public override void LateUpdate()
    {
        var c = _controller;
        if (c is null || _state < 0) return;
        float frameDt = Runtime.Current.Time.FrameDeltaTime;
        if (_previousState >= 0 && _blendElapsed < _blendDuration) _blendElapsed = MathF.Min(_blendDuration, _blendElapsed + frameDt);

        var state = c.States[_state];
        float dt = frameDt * speed * state.Speed;
        if (dt > 0f)
        {
            _prevTime = _time;
            _time += dt;
            int version = _stateVersion;
            FireEvents(state, _prevTime, _time, inclusiveStart: false, version);
            if (version != _stateVersion || !IsActiveAndEnabled) return; // an event moved or stopped the animator
        }
        else
        {
            _prevTime = _time;
        }
        EvaluateTransitions(c);
    }

    private void EvaluateTransitions(AnimatorController c)
    {
        var state = c.States[_state];
        var any = c.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.ToIndex == _state && !t.CanTransitionToSelf) continue;
            if (TryTake(t, state)) return;
        }
        var own = state.Transitions;
        for (int i = 0; i < own.Length; i++)
            if (TryTake(own[i], state)) return;
    }

    private bool TryTake(AnimatorTransition t, AnimatorState from)
    {
        if (t.ExitTime is float exit && !ReachedExitTime(from, exit)) return false;
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
            if (!Holds(conds[i])) return false;
        // Triggers are used up by the transition that needed them.
        for (int i = 0; i < conds.Count; i++)
            if (conds[i].Mode == AnimatorConditionMode.TriggerSet) _values[conds[i].ParameterIndex] = 0f;
        Enter(t.ToIndex, 0f, t.Duration);
        return true;
    }

    private bool ReachedExitTime(AnimatorState s, float exit)
    {
        float now = _time / s.Length;
        if (!s.Loop || exit >= 1f) return now >= exit;
        // A looping state leaves at the exit point of whichever loop it is in.
        float prev = _prevTime / s.Length;
        if (now < exit) return false;
        return prev < exit || MathF.Floor(now - exit) > MathF.Floor(prev - exit);
    }

    private bool Holds(AnimatorCondition c)
    {
        float v = _values[c.ParameterIndex];
        return c.Mode switch
        {
            AnimatorConditionMode.BoolEquals => (v != 0f) == (c.Threshold != 0f),
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.IntEquals => (int)v == (int)c.Threshold,
            AnimatorConditionMode.IntNotEquals => (int)v != (int)c.Threshold,
            AnimatorConditionMode.TriggerSet => v != 0f,
            _ => false,
        };
    }

    private void Enter(int index, float time, float blend)
    {
        var c = _controller!;
        int old = _state;
        if (old >= 0) StateExited?.Invoke(this, c.States[old]);
        _previousState = old;
        _blendDuration = old >= 0 ? blend : 0f;
        _blendElapsed = 0f;
        _state = index;
        _time = time;
        _prevTime = time;
        int version = ++_stateVersion;
        var state = c.States[index];
        StateEntered?.Invoke(this, state);
        if (version != _stateVersion) return;
        // Events at the entry time itself fire on entry (an event at 0 fires when the state starts).
        FireEvents(state, time, time, inclusiveStart: true, version);
    }

    private void FireEvents(AnimatorState state, float from, float to, bool inclusiveStart, int version)
    {
        var events = state.Events;
        if (events.Count == 0) return;
        float len = state.Length;
        if (!state.Loop)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].Time;
                if ((t > from || (inclusiveStart && t == from)) && t <= to)
                {
                    Dispatch(events[i]);
                    if (version != _stateVersion) return;
                }
            }
            return;
        }
        int firstCycle = (int)MathF.Floor(from / len);
        int lastCycle = (int)MathF.Floor(to / len);
        // A tiny clip with a long frame would fire without end; a few loops per frame is plenty.
        if (lastCycle - firstCycle > 4) firstCycle = lastCycle - 4;
        for (int k = firstCycle; k <= lastCycle; k++)
        {
            float start = k * len;
            for (int i = 0; i < events.Count; i++)
            {
                float t = start + events[i].Time;
                if ((t > from || (inclusiveStart && t == from)) && t <= to)
                {
                    Dispatch(events[i]);
                    if (version != _stateVersion) return;
                }
            }
        }
    }

    private void Dispatch(AnimationEvent e)
    {
        var comps = Node.Components;
        if (_boundComponentCount != comps.Count)
        {
            _eventTargets.Clear();
            _boundComponentCount = comps.Count;
        }
        if (!_eventTargets.TryGetValue(e, out var targets))
        {
            targets = Bind(e);
            _eventTargets[e] = targets;
            if (targets.Length == 0)
                Report($"event|{e.Function}|{e.ArgumentKind}",
                    $"Animation event '{e.Function}' of {_controller!.Source} on '{Name}': no component on the node has a method {e.Function}({Describe(e.ArgumentKind)}).");
        }
        for (int i = 0; i < targets.Length; i++)
        {
            try
            {
                targets[i]();
            }
            catch (Exception ex)
            {
                Runtime.Current.Log.Exception(ex, $"animation event '{e.Function}' on '{Name}'");
            }
        }
    }

    private static string Describe(AnimationEventArgumentKind k) => k switch
    {
        AnimationEventArgumentKind.String => "string",
        AnimationEventArgumentKind.Int => "int",
        AnimationEventArgumentKind.Float => "float",
        _ => "",
    };

    private Action[] Bind(AnimationEvent e)
    {
        var list = new List<Action>();
        Type? argType = e.ArgumentKind switch
        {
            AnimationEventArgumentKind.String => typeof(string),
            AnimationEventArgumentKind.Int => typeof(int),
            AnimationEventArgumentKind.Float => typeof(float),
            _ => null,
        };
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var comp in Node.Components)
        {
            if (comp.IsDestroyed) continue;
            for (var type = comp.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
            {
                MethodInfo? found = null;
                foreach (var m in type.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != e.Function || m.IsGenericMethodDefinition || m.ReturnType != typeof(void)) continue;
                    var ps = m.GetParameters();
                    if (argType is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType == argType) { found = m; break; }
                }
                if (found is null) continue;
                list.Add(MakeCall(comp, found, e));
                break;
            }
        }
        return list.ToArray();
    }

    private static Action MakeCall(Component target, MethodInfo m, AnimationEvent e)
    {
        // Like a message to the node, it reaches disabled components too, but never destroyed ones.
        Action IfAlive(Action call) => () => { if (EngineObject.Alive(target)) call(); };
        switch (e.ArgumentKind)
        {
            case AnimationEventArgumentKind.String:
                {
                    var d = m.CreateDelegate<Action<string>>(target);
                    string arg = e.StringArgument;
                    return IfAlive(() => d(arg));
                }
            case AnimationEventArgumentKind.Int:
                {
                    var d = m.CreateDelegate<Action<int>>(target);
                    int arg = e.IntArgument;
                    return IfAlive(() => d(arg));
                }
            case AnimationEventArgumentKind.Float:
                {
                    var d = m.CreateDelegate<Action<float>>(target);
                    float arg = e.FloatArgument;
                    return IfAlive(() => d(arg));
                }
            default:
                return IfAlive(m.CreateDelegate<Action>(target));
        }
    }
}
