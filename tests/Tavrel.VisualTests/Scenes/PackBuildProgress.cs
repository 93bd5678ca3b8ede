using Engine.Scene;
using Engine.Services;
using Engine.UI;
using Tavrel.Content.Pack;

namespace Tavrel.VisualTests.Scenes;

/// <summary>
/// Builds the default content pack on a worker thread while the window stays live, moves a
/// progress bar with it, and hands over to the scene that needs the pack once it is written.
/// A failed build (a full disk, a folder that cannot be written) is logged and the scene
/// is shown anyway, without content.
/// </summary>
public sealed class PackBuildProgress : Behaviour
{
    private Task<PackReport>? _build;
    private float _progress;

    /// <summary>The folder the pack is written to.</summary>
    public string root = "";

    /// <summary>The bar that shows the progress (0 to 1).</summary>
    public Slider? slider;

    /// <summary>Called on the main thread once the build has ended, well or not.</summary>
    public Action? done;

    /// <summary>True once the build has ended.</summary>
    public bool IsDone => _build?.IsCompleted ?? false;

    /// <inheritdoc />
    protected override void OnStart()
    {
        var target = root;
        _build = Task.Run(() => new ContentPackBuilder(PackOptions.Full).Build(target, new SynchronousProgress(v => Volatile.Write(ref _progress, v))));
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (slider != null) slider.Value = Volatile.Read(ref _progress);
        if (_build is not { IsCompleted: true }) return;
        if (_build.IsFaulted)
            Log.Error($"The default content pack could not be built in {root}: {_build.Exception?.GetBaseException().Message}");
        var next = done;
        done = null;
        next?.Invoke();
    }

    // Reports on the worker thread itself; the bar reads the last value each frame.
    private sealed class SynchronousProgress(Action<float> report) : IProgress<float>
    {
        public void Report(float value) => report(value);
    }
}
