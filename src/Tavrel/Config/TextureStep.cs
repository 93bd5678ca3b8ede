using System.Collections;

namespace Tavrel;

/// <summary>A character switch's texture step: the registered texture manager.</summary>
internal sealed class TextureStep : ICharacterStep
{
    /// <inheritdoc />
    public IEnumerator? Apply(Config config) => TextureManager.Instance?.ApplyConfig(config);

    /// <inheritdoc />
    public bool IsReady => TextureManager.Instance is not { IsReady: false };
}
