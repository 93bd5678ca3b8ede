using System.Diagnostics;
using System.Globalization;
using Engine.Scene;
using Engine.Services;
using Engine.UI;

namespace Tavrel.App.Scenes;

/// <summary>
/// Builds the default content pack off the main thread while the window keeps drawing: the
/// loading panel's bar follows the build, the console gets a line at every tenth of the way,
/// and when the build is over (done or failed) <see cref="onFinished"/> runs on the main
/// thread. A failed build is logged with the folder and the reason; the editor then starts on
/// whatever the folder holds and says on screen that it found no character.
/// </summary>
public sealed class ContentPackBuild : Behaviour
{
    /// <summary>Writes the pack into the given folder, reporting progress from 0 to 1; returns a one-line summary.</summary>
    public Func<string, IProgress<float>, string>? build;

    /// <summary>The pack's root folder (StreamingAssets/ and Resources/ go below it).</summary>
    public string root = "";

    /// <summary>The loading panel's bar, following the build.</summary>
    public Slider? slider;

    /// <summary>Runs once the build is over, with true when it succeeded.</summary>
    public Action<bool>? onFinished;

    private readonly LatestProgress _progress = new();
    private readonly Stopwatch _clock = new();
    private Task<string>? _task;
    private int _tenthsPrinted = -1;

    /// <summary>Seconds the build took, once it is over.</summary>
    public double Seconds => _clock.Elapsed.TotalSeconds;

    /// <inheritdoc />
    protected override void OnStart()
    {
        Console.WriteLine($"content: building the default content pack in {root}");
        _clock.Start();
        var work = build ?? throw new InvalidOperationException("no content builder was given");
        _task = Task.Run(() => work(root, _progress));
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_task == null) return;
        var value = Math.Clamp(_progress.Value, 0f, 1f);
        if (slider != null) slider.Value = value;
        var tenths = (int)(value * 10);
        if (tenths > _tenthsPrinted)
        {
            _tenthsPrinted = tenths;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "content: {0} %", tenths * 10));
        }
        if (!_task.IsCompleted) return;
        _clock.Stop();
        var task = _task;
        _task = null;
        if (task.IsCompletedSuccessfully)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "content: built in {0:0.0} s: {1}", Seconds, task.Result));
        else
            Log.Error($"The default content pack could not be built in {root}: {task.Exception?.GetBaseException().Message}");
        onFinished?.Invoke(task.IsCompletedSuccessfully);
    }

    // The builder reports from worker threads, maybe out of order; the bar never goes back.
    private sealed class LatestProgress : IProgress<float>
    {
        private float _value;

        public float Value => Volatile.Read(ref _value);

        public void Report(float value)
        {
            float seen;
            do
            {
                seen = Volatile.Read(ref _value);
                if (value <= seen) return;
            }
            while (Interlocked.CompareExchange(ref _value, value, seen) != seen);
        }
    }
}
