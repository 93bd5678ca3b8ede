using Engine.Scene;
using Engine.UI;

namespace Tavrel;

/// <summary>What the preset panel's controls share: the loader-type rule, how a control finds its panel's list, and the busy look.</summary>
internal static class PresetControls
{
    /// <summary>Presets work only with content from asset bundles, the one loader type there is.</summary>
    public static bool UsesBundles() => (LoaderManager.Instance?.Type ?? LoaderType.AssetBundle) == LoaderType.AssetBundle;

    /// <summary>The first list on the panel's object or among its active descendants.</summary>
    public static SaveListView? ListOf(Popup? popup) => popup?.SceneObject.GetComponentInChildren<SaveListView>(includeInactive: false);

    /// <summary>
    /// Disables the control's button while a save runs, and enables it again after. A control
    /// that <paramref name="saves"/> stays disabled in a read-only run.
    /// </summary>
    public static void ShowBusy(Component control, bool saves = false)
    {
        if (control.GetComponent<Button>() is not { } button) return;
        var manager = SaveManager.Instance;
        button.Interactable = manager is not { IsSaving: true } && !(saves && manager is { ReadOnlyReason: not null });
    }
}
