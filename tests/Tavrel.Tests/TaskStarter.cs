using Engine.Scene;

namespace Tavrel.Tests;

/// <summary>A component that only starts tasks, standing in for a manager that runs another's work (the config manager).</summary>
public sealed class TaskStarter : Behaviour
{
}
