namespace Engine.Services;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    /// <summary>Something worth knowing that needs nothing done.</summary>
    Info,

    /// <summary>Something odd the program worked around.</summary>
    Warning,

    /// <summary>Something failed: a file, an asset, a save.</summary>
    Error,
}
