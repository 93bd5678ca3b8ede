namespace Engine.Animation;

/// <summary>
/// A state machine asset shared by every animator that uses it: parameters with their
/// starting values, states, the state entered first, and transitions taken from any state.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>The controller's name (also its key in <see cref="AnimatorControllerRegistry"/>).</summary>
    public string Name { get; set; } = "";

    /// <summary>The declared parameters.</summary>
    public List<AnimatorParameter> Parameters { get; set; } = new();

    /// <summary>The states.</summary>
    public List<AnimatorState> States { get; set; } = new();

    /// <summary>Name of the state entered first (empty: the first state).</summary>
    public string DefaultState { get; set; } = "";

    /// <summary>Transitions checked before the current state's own, whatever the state.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; set; } = new();

    /// <summary>The state of that name, or null.</summary>
    public AnimatorState? FindState(string name) => States.Find(s => s.Name == name);

    /// <summary>The parameter of that name, or null.</summary>
    public AnimatorParameter? FindParameter(string name) => Parameters.Find(p => p.Name == name);

    /// <summary>The state entered first.</summary>
    public AnimatorState? EntryState => FindState(DefaultState) ?? (States.Count > 0 ? States[0] : null);

    /// <summary>Declares a float parameter.</summary>
    public AnimatorController AddFloat(string name, float initial = 0f)
        => AddParameter(new AnimatorParameter { Name = name, Kind = ParameterKind.Float, DefaultFloat = initial });

    /// <summary>Declares a boolean parameter.</summary>
    public AnimatorController AddBool(string name, bool initial = false)
        => AddParameter(new AnimatorParameter { Name = name, Kind = ParameterKind.Bool, DefaultBool = initial });

    /// <summary>Declares a trigger parameter.</summary>
    public AnimatorController AddTrigger(string name)
        => AddParameter(new AnimatorParameter { Name = name, Kind = ParameterKind.Trigger });

    /// <summary>Adds a state playing a motion and returns it.</summary>
    public AnimatorState AddState(string name, Motion? motion, params string[] behaviours)
    {
        var state = new AnimatorState { Name = name, Motion = motion, Behaviours = behaviours.ToList() };
        States.Add(state);
        if (DefaultState.Length == 0) DefaultState = name;
        return state;
    }

    private AnimatorController AddParameter(AnimatorParameter parameter)
    {
        Parameters.RemoveAll(p => p.Name == parameter.Name);
        Parameters.Add(parameter);
        return this;
    }
}
