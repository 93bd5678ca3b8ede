namespace Engine.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
public enum ConditionMode
{
    /// <summary>A boolean is true, or a trigger is set.</summary>
    IsTrue,
    /// <summary>A boolean is false.</summary>
    IsFalse,
    /// <summary>A float is greater than the threshold.</summary>
    Greater,
    /// <summary>A float is less than the threshold.</summary>
    Less,
}
