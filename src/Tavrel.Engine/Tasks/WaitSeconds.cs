namespace Engine.Tasks;

/// <summary>Yielded by a task to pause until world time has advanced by a number of seconds.</summary>
public sealed class WaitSeconds
{
    /// <summary>Creates a wait of <paramref name="seconds"/> seconds of world time.</summary>
    public WaitSeconds(double seconds) => Seconds = seconds;

    /// <summary>The length of the wait in seconds.</summary>
    public double Seconds { get; }
}
