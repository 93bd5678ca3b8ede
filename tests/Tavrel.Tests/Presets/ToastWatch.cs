using Engine.UI;

namespace Tavrel.Tests.Presets;

/// <summary>The toasts shown on this test's thread while it is held (other tests show theirs on their own threads).</summary>
internal sealed class ToastWatch : IDisposable
{
    private readonly List<Toast> _shown = new();
    private readonly IDisposable _subscription;
    private readonly AsyncLocal<bool> _mine = new();

    public ToastWatch()
    {
        _mine.Value = true;
        _subscription = Toasts.Observe(t =>
        {
            if (!_mine.Value) return;
            lock (_shown) _shown.Add(t);
        });
    }

    public IReadOnlyList<Toast> Shown
    {
        get
        {
            lock (_shown) return _shown.ToArray();
        }
    }

    public string[] Messages => Shown.Select(t => t.Message).ToArray();

    public void Dispose() => _subscription.Dispose();
}
