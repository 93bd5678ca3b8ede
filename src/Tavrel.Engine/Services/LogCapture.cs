namespace Engine.Services;

/// <summary>The lines written to the log while this capture is open.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<List<string>> _owner;
    private readonly object _gate;
    private readonly List<string> _lines = new();

    internal LogCapture(List<List<string>> owner, object gate)
    {
        _owner = owner;
        _gate = gate;
        lock (_gate) _owner.Add(_lines);
    }

    /// <summary>The captured lines so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    /// <summary>The captured error lines (those without a level prefix).</summary>
    public IReadOnlyList<string> Errors
    {
        get { lock (_gate) return _lines.Where(l => !l.StartsWith("info: ") && !l.StartsWith("warning: ")).ToArray(); }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (_gate) _owner.Remove(_lines);
    }
}
