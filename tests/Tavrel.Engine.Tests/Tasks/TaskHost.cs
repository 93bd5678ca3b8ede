using Engine.Scene;

namespace Tavrel.Engine.Tests.Tasks;

/// <summary>A behaviour that only hosts tasks, with optional actions run from its hooks.</summary>
public sealed class TaskHost : Behaviour
{
    /// <summary>Runs in the start hook.</summary>
    public Action<TaskHost>? onStart;
    /// <summary>Runs in every frame hook.</summary>
    public Action<TaskHost>? onFrame;
    /// <summary>Runs in every late frame hook.</summary>
    public Action<TaskHost>? onLateFrame;

    /// <inheritdoc />
    protected internal override void OnStart() => onStart?.Invoke(this);
    /// <inheritdoc />
    protected internal override void OnFrame() => onFrame?.Invoke(this);
    /// <inheritdoc />
    protected internal override void OnLateFrame() => onLateFrame?.Invoke(this);
}
