using Engine.Scene;

namespace Engine.Navigation;

/// <summary>
/// The navigation mesh of a world and its agents, moved once per frame after the tasks
/// (so that this frame's new destinations count) and before animation and triggers.
/// </summary>
public sealed class NavigationSystem : IWorldSystem
{
    private readonly List<NavMeshAgent> _agents = new();

    /// <summary>The mesh the agents walk on; null until one is baked or set.</summary>
    public NavMesh? Mesh { get; set; }

    /// <summary>Before animation (100) and triggers (200).</summary>
    public int Order => 50;

    internal void Add(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Remove(NavMeshAgent agent) => _agents.Remove(agent);

    /// <inheritdoc />
    public void OnAfterTasks(World world)
    {
        foreach (var agent in _agents.ToArray())
            if (agent.IsActiveAndEnabled) agent.Move(world.DeltaTime, Mesh);
    }
}
