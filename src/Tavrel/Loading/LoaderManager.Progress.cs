using System.Collections;
using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>The loading panel: its slider follows the managers as they become ready, and it hides at the end.</summary>
public partial class LoaderManager
{
    /// <summary>The loading panel's progress bar (value 0 to 1); set in the scene with the panel.</summary>
    public Slider? loadingSlider;

    /// <summary>The panel shown while the editor starts.</summary>
    public SceneObject? loadingPanel;

    // The flags the panel follows, in order, with the percentage each one stands for once true.
    // A manager that is missing counts as not ready, so the panel stays up at its last value.
    internal (Func<bool> IsReady, float Percentage)[] progressSteps =
    {
        (() => Instance is { IsReady: true }, 10),
        (() => TextureManager.Instance is { IsReady: true }, 30),
        (() => MeshManager.Instance is { IsReady: true }, 70),
        (() => ConfigManager.Instance is { IsReady: true }, 100),
    };

    partial void StartLoadingProgress() => StartTask(LoadingCoroutine());

    private IEnumerator LoadingCoroutine()
    {
        SetLoading(0);
        foreach (var (isReady, percentage) in progressSteps)
        {
            while (!isReady()) yield return null;
            SetLoading(percentage);
        }
    }

    private void SetLoading(float percentage)
    {
        if (loadingPanel == null) return;
        if (percentage >= 100)
        {
            loadingPanel.SetActive(false);
            return;
        }
        if (!loadingPanel.ActiveSelf) loadingPanel.SetActive(true);
        if (loadingSlider != null) loadingSlider.Value = percentage / 100f;
    }
}
