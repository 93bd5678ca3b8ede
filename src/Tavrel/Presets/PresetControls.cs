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

    /// <summary>Disables the control's button while a save runs, and enables it again after.</summary>
    public static void ShowBusy(Component control)
    {
        if (control.GetComponent<Button>() is { } button) button.Interactable = SaveManager.Instance is not { IsSaving: true };
    }
}
