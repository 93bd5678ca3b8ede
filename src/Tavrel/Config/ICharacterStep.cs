using System.Collections;

namespace Tavrel;

/// <summary>
/// One manager that a character switch applies the new config to and then waits for: the
/// texture manager, then the mesh manager.
/// </summary>
internal interface ICharacterStep
{
    /// <summary>The application as a task to start and wait for, or null when there is no such manager.</summary>
    IEnumerator? Apply(Config config);

    /// <summary>True when the manager is ready (or absent).</summary>
    bool IsReady { get; }
}
