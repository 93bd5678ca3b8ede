using Engine.Input;
using Engine.Scene;

namespace Tavrel;

/// <summary>
/// F3, a developer's key: shows or hides the skin- and armour-atlas previews (hidden at
/// start). The managers keep the previews' pictures current while they are hidden.
/// </summary>
public sealed class AtlasPreviewToggle : Behaviour
{
    /// <summary>The key that toggles the previews.</summary>
    public const Key ToggleKey = Key.F3;

    /// <summary>The object holding both previews (scene data).</summary>
    public SceneObject? previews;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (previews != null && Input.KeyWentDown(ToggleKey)) previews.SetActive(!previews.ActiveSelf);
    }
}
