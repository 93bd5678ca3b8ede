using System.Collections;

namespace Tavrel;

/// <summary>A character switch's mesh step: the registered mesh manager.</summary>
internal sealed class MeshStep : ICharacterStep
{
    /// <inheritdoc />
    public IEnumerator? Apply(Config config) => MeshManager.Instance?.ApplyConfig(config);

    /// <inheritdoc />
    public bool IsReady => MeshManager.Instance is not { IsReady: false };
}
