namespace Engine.Scene;

/// <summary>An engine service that takes part in every frame of a <see cref="World"/>.</summary>
public interface IWorldSystem
{
    /// <summary>Systems run in ascending order within each phase.</summary>
    int Order => 0;

    /// <summary>Before any behaviour runs (input is polled here).</summary>
    void OnFrameStart(World world) { }

    /// <summary>After every task was stepped (trigger enter and exit are raised here).</summary>
    void OnAfterTasks(World world) { }

    /// <summary>After the late hooks (animation poses and skinning are finished here).</summary>
    void OnFrameEnd(World world) { }
}
