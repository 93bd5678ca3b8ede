namespace Engine.UI;

/// <summary>What a toast reports, which sets the colour of its mark.</summary>
public enum ToastKind
{
    /// <summary>Something happened that the user may want to know.</summary>
    Info,
    /// <summary>What the user asked for was done.</summary>
    Success,
    /// <summary>What the user asked for was refused or only partly done.</summary>
    Warning,
    /// <summary>Something failed; the toast also says where the log is.</summary>
    Error,
}
