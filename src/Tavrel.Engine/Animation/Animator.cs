using Engine.Navigation;
using Engine.Scene;
using Engine.Services;

namespace Engine.Animation;

/// <summary>
/// Plays a <see cref="AnimatorController"/> on the bones below its object: keeps the
/// parameter values, runs the state machine (transitions, cross-fades, state behaviours)
/// and poses the bones once per frame, after the tasks and before the late hooks. With
/// <see cref="ApplyRootMotion"/> the played clips carry the object forward, unless a
/// navigation agent on the same object moves it.
/// </summary>
public sealed class Animator : Behaviour, IParameterSource
{
    private AnimatorController? _controller;
    private AnimatorController? _bound;
    private Dictionary<string, ParameterValue> _parameters = new();
    private HashSet<string> _reported = new();
    private Dictionary<AnimatorState, StateBehaviour[]> _stateBehaviours = new();
    private List<ClipSample> _samples = new();
    private BonePose? _pose;
    private PlayingState? _current;
    private PlayingState? _next;
    private AnimatorTransition? _transition;
    private float _fadeElapsed;

    /// <summary>The controller played; null falls back to <see cref="ControllerName"/>.</summary>
    public AnimatorController? Controller
    {
        get => _controller ?? (ControllerName.Length > 0 ? AnimatorControllerRegistry.Get(ControllerName) : null);
        set => _controller = value;
    }

    /// <summary>Name of a controller in <see cref="AnimatorControllerRegistry"/>, used when no controller is set.</summary>
    public string ControllerName { get; set; } = "";

    /// <summary>Whether the clips' forward speed moves the object.</summary>
    public bool ApplyRootMotion { get; set; } = true;

    /// <summary>Playback speed of the whole state machine.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Forward speed in metres per second that the playing clips showed in the last frame.</summary>
    public float RootSpeed { get; private set; }

    /// <summary>Metres the root motion moved the object in the last frame.</summary>
    public float LastRootDistance { get; private set; }

    /// <summary>The state playing (during a cross-fade: the one being left); null before the first frame.</summary>
    public string? CurrentStateName { get { EnsureBound(); return _current?.State.Name; } }

    /// <summary>The state being faded in, or null.</summary>
    public string? NextStateName => _next?.State.Name;

    /// <summary>True during a cross-fade.</summary>
    public bool IsInTransition => _next != null;

    /// <summary>Cycles the current state has played since it was entered.</summary>
    public float CurrentStateTime => _current?.NormalizedTime ?? 0f;

    /// <summary>True when the current state or the one being faded in has this name.</summary>
    public bool IsInState(string name) => CurrentStateName == name || NextStateName == name;

    /// <summary>Whether the controller declares this parameter.</summary>
    public bool HasParameter(string name)
    {
        EnsureBound();
        return _parameters.ContainsKey(name);
    }

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => Write(name, ParameterKind.Float, value, false);

    /// <summary>A float parameter's value (0 when there is none).</summary>
    public float GetFloat(string name) => Read(name, ParameterKind.Float).Number;

    /// <summary>Sets a boolean parameter.</summary>
    public void SetBool(string name, bool value) => Write(name, ParameterKind.Bool, 0f, value);

    /// <summary>A boolean parameter's value, or whether a trigger is set (false when there is none).</summary>
    public bool GetBool(string name) => Read(name, ParameterKind.Bool).Flag;

    /// <summary>Sets a trigger: it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => Write(name, ParameterKind.Trigger, 0f, true);

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) => Write(name, ParameterKind.Trigger, 0f, false);

    /// <summary>Switches to a state at once (a cut), calling the behaviours of the states left and entered.</summary>
    public void Play(string stateName)
    {
        EnsureBound();
        var state = _bound?.FindState(stateName);
        if (state == null)
        {
            Report($"no state \"{stateName}\"");
            return;
        }
        if (_next != null) Exit(_next);
        _next = null;
        _transition = null;
        if (_current != null) Exit(_current);
        _current = Enter(state);
    }

    float IParameterSource.ReadFloat(string name)
        => _parameters.TryGetValue(name, out var v) && v.Kind == ParameterKind.Float ? v.Number : 0f;

    /// <summary>Advances the state machine and poses the bones (called by <see cref="AnimationSystem"/>).</summary>
    internal void Advance(float deltaSeconds)
    {
        LastRootDistance = 0f;
        EnsureBound();
        if (_bound == null) return;
        if (_current == null)
        {
            var entry = _bound.EntryState;
            if (entry == null) return;
            _current = Enter(entry);
        }
        var dt = deltaSeconds * Speed;
        AdvanceTime(_current, dt);
        if (_next != null) AdvanceTime(_next, dt);
        if (_next != null) ProgressFade(dt);
        else TryTransition();
        _samples.Clear();
        // Bones are looked up on the first pose, so parameters may be set while the
        // hierarchy below is still being built.
        _pose ??= new BonePose(Transform, _bound);
        var fade = FadeWeight();
        _current?.State.Motion?.Collect(this, _current.NormalizedTime, 1f - fade, _samples);
        _next?.State.Motion?.Collect(this, _next.NormalizedTime, fade, _samples);
        _pose?.Apply(_samples);
        MoveRoot(deltaSeconds);
    }

    private void EnsureBound()
    {
        var controller = Controller;
        if (ReferenceEquals(controller, _bound)) return;
        _bound = controller;
        _current = _next = null;
        _transition = null;
        _stateBehaviours = new();
        _parameters = new();
        _pose = null;
        if (controller == null) return;
        foreach (var p in controller.Parameters)
            _parameters[p.Name] = new ParameterValue { Kind = p.Kind, Number = p.DefaultFloat, Flag = p.Kind == ParameterKind.Bool && p.DefaultBool };
    }

    private void AdvanceTime(PlayingState playing, float dt)
    {
        var length = playing.State.Motion?.CycleLength(this) ?? 1f;
        if (length > 1e-5f) playing.NormalizedTime += dt * playing.State.Speed / length;
    }

    private float FadeWeight()
    {
        if (_next == null || _transition == null) return 0f;
        return _transition.Duration <= 0f ? 1f : Math.Clamp(_fadeElapsed / _transition.Duration, 0f, 1f);
    }

    private void ProgressFade(float dt)
    {
        _fadeElapsed += dt;
        if (_fadeElapsed < _transition!.Duration) return;
        FinishFade();
    }

    private void FinishFade()
    {
        var left = _current!;
        _current = _next;
        _next = null;
        _transition = null;
        Exit(left);
    }

    private void TryTransition()
    {
        var current = _current!;
        foreach (var t in _bound!.AnyStateTransitions)
            if (t.To != current.State.Name && Holds(t, current)) { Begin(t); return; }
        foreach (var t in current.State.Transitions)
            if (Holds(t, current)) { Begin(t); return; }
    }

    private bool Holds(AnimatorTransition t, PlayingState from)
    {
        if (t.HasExitTime && from.NormalizedTime < t.ExitTime) return false;
        if (!t.HasExitTime && t.Conditions.Count == 0) return false;
        foreach (var c in t.Conditions)
            if (!Holds(c)) return false;
        if (_bound!.FindState(t.To) != null) return true;
        Report($"a transition leads to the missing state \"{t.To}\"");
        return false;
    }

    private bool Holds(AnimatorCondition c)
    {
        if (!_parameters.TryGetValue(c.Parameter, out var v)) return false;
        return c.Mode switch
        {
            ConditionMode.IsTrue => v.Flag,
            ConditionMode.IsFalse => !v.Flag && v.Kind == ParameterKind.Bool,
            ConditionMode.Greater => v.Kind == ParameterKind.Float && v.Number > c.Threshold,
            ConditionMode.Less => v.Kind == ParameterKind.Float && v.Number < c.Threshold,
            _ => false,
        };
    }

    private void Begin(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
            if (_parameters.TryGetValue(c.Parameter, out var v) && v.Kind == ParameterKind.Trigger)
                _parameters[c.Parameter] = v with { Flag = false };
        var target = _bound!.FindState(t.To)!;
        _transition = t;
        _fadeElapsed = 0f;
        _next = Enter(target);
        if (t.Duration <= 0f) FinishFade();
    }

    private PlayingState Enter(AnimatorState state)
    {
        var playing = new PlayingState(state);
        foreach (var b in BehavioursOf(state)) Notify(b, state, entered: true);
        return playing;
    }

    private void Exit(PlayingState playing)
    {
        foreach (var b in BehavioursOf(playing.State)) Notify(b, playing.State, entered: false);
    }

    // A failing behaviour is logged and must not stop the state machine or the frame.
    private void Notify(StateBehaviour behaviour, AnimatorState state, bool entered)
    {
        try
        {
            if (entered) behaviour.OnStateEntered(this);
            else behaviour.OnStateExited(this);
        }
        catch (Exception e)
        {
            Log.Error($"{behaviour.GetType().Name} on state \"{state.Name}\" of \"{Name}\" failed: {e.Message}");
        }
    }

    private StateBehaviour[] BehavioursOf(AnimatorState state)
    {
        if (_stateBehaviours.TryGetValue(state, out var list)) return list;
        list = state.Behaviours.Select(StateBehaviourRegistry.Create).OfType<StateBehaviour>().ToArray();
        _stateBehaviours[state] = list;
        return list;
    }

    // The blended forward speed of what is playing: each state's motion speed, scaled by
    // its playback speed and its share of a cross-fade.
    private float BlendedRootSpeed()
    {
        var fade = FadeWeight();
        var speed = 0f;
        if (_current?.State.Motion is { } from) speed += (1f - fade) * _current.State.Speed * from.ForwardSpeed(this);
        if (_next?.State.Motion is { } to) speed += fade * _next.State.Speed * to.ForwardSpeed(this);
        return speed * Speed;
    }

    private void MoveRoot(float deltaSeconds)
    {
        RootSpeed = BlendedRootSpeed();
        if (!ApplyRootMotion || RootSpeed == 0f) return;
        if (MovedByOthers()) return;
        var distance = RootSpeed * deltaSeconds;
        Transform.Position += Transform.Forward * distance;
        LastRootDistance = distance;
    }

    // Something else (a navigation agent) owns the object's position; the clips only show it.
    private bool MovedByOthers() => GetComponent<NavMeshAgent>() is { IsActiveAndEnabled: true, UpdatePosition: true };

    private ParameterValue Read(string name, ParameterKind kind)
    {
        EnsureBound();
        if (_parameters.TryGetValue(name, out var v) && Compatible(v.Kind, kind)) return v;
        Report(v.Kind == kind || !_parameters.ContainsKey(name) ? $"no parameter \"{name}\"" : $"parameter \"{name}\" is not a {kind}");
        return default;
    }

    private void Write(string name, ParameterKind kind, float number, bool flag)
    {
        EnsureBound();
        if (!_parameters.TryGetValue(name, out var v) || !Compatible(v.Kind, kind))
        {
            Report(_parameters.ContainsKey(name) ? $"parameter \"{name}\" is not a {kind}" : $"no parameter \"{name}\"");
            return;
        }
        _parameters[name] = v with { Number = number, Flag = flag };
    }

    // Reading a trigger as a boolean is allowed (is it set?); every other use must match.
    private static bool Compatible(ParameterKind actual, ParameterKind asked)
        => actual == asked || (asked == ParameterKind.Bool && actual == ParameterKind.Trigger);

    private void Report(string problem)
    {
        if (_reported.Add(problem)) Log.Warning($"Animator on \"{Name}\": {problem}.");
    }

    /// <inheritdoc />
    protected internal override void OnEnabled() => SceneObject.World?.GetOrAddSystem<AnimationSystem>().Add(this);

    /// <inheritdoc />
    protected internal override void OnDisabled() => SceneObject.World?.GetSystem<AnimationSystem>()?.Remove(this);

    /// <inheritdoc />
    protected internal override void OnDestroyed() => SceneObject.World?.GetSystem<AnimationSystem>()?.Remove(this);

    /// <inheritdoc />
    protected internal override void OnCloned(Component original)
    {
        // The copy shares the controller (an asset) but plays it on its own bones from the start.
        _bound = null;
        _parameters = new();
        _reported = new();
        _stateBehaviours = new();
        _samples = new();
        _pose = null;
        _current = _next = null;
        _transition = null;
    }
}
