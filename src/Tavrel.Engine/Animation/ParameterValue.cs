namespace Engine.Animation;

/// <summary>The live value of one animator parameter.</summary>
internal struct ParameterValue
{
    public ParameterKind Kind;
    public float Number;
    public bool Flag;
}
