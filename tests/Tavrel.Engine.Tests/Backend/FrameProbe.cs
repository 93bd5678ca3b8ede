namespace Tavrel.Engine.Tests.Backend;

/// <summary>
/// Lets a thread that drives input wait until the window's own thread sees something (the
/// pointer where it was moved, a button down, a text typed). The window's thread calls
/// <see cref="Check"/> after every frame; the condition runs there, so it may ask raylib and
/// read the controls. Once <see cref="Stop"/> is called (the frames have ended) every wait
/// returns false at once.
/// </summary>
internal sealed class FrameProbe
{
    private readonly object _gate = new();
    private Func<bool>? _test;
    private bool _met;
    private bool _stopped;

    /// <summary>True once a frame has met the condition; false after the limit or once the frames have ended.</summary>
    public bool WaitUntil(Func<bool> test, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        lock (_gate)
        {
            _test = test;
            _met = false;
            try
            {
                while (!_met && !_stopped)
                {
                    var left = deadline - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero) return false;
                    Monitor.Wait(_gate, left);
                }
                return _met;
            }
            finally
            {
                _test = null;
            }
        }
    }

    /// <summary>Runs the waiting condition, if any, on the window's thread.</summary>
    public void Check()
    {
        Func<bool>? test;
        lock (_gate) test = _test;
        if (test == null || !test()) return;
        lock (_gate)
        {
            if (_test != test) return;
            _met = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Ends every wait: no more frames come.</summary>
    public void Stop()
    {
        lock (_gate)
        {
            _stopped = true;
            Monitor.PulseAll(_gate);
        }
    }
}
