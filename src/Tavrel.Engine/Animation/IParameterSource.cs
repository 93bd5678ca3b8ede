namespace Engine.Animation;

/// <summary>Read access to an animator's parameters, for motions that blend on them.</summary>
internal interface IParameterSource
{
    /// <summary>The float parameter's value, or 0 when there is none of that name.</summary>
    float ReadFloat(string name);
}
