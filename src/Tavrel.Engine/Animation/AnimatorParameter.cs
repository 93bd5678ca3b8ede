namespace Engine.Animation;

/// <summary>A parameter declared by a controller, with the value every animator starts with.</summary>
public sealed class AnimatorParameter
{
    /// <summary>The parameter's exact name.</summary>
    public string Name { get; set; } = "";

    /// <summary>What kind of value it holds.</summary>
    public ParameterKind Kind { get; set; }

    /// <summary>Starting value of a float parameter.</summary>
    public float DefaultFloat { get; set; }

    /// <summary>Starting value of a boolean parameter (triggers always start unset).</summary>
    public bool DefaultBool { get; set; }
}
