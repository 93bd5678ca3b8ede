using Engine.Scene;

namespace Tavrel.Engine.Tests.Scene;

/// <summary>A behaviour that writes "name:Hook" for every hook it receives into a shared journal.</summary>
public sealed class HookRecorder : Behaviour
{
    /// <summary>Where the hooks are written; set before the behaviour is attached.</summary>
    public List<string> journal = new();

    /// <summary>Prefix of the journal lines; the object's name when empty.</summary>
    public string label = "";

    /// <summary>A setting read back in the wake hook, to show that builds set settings first.</summary>
    public int setting;

    /// <summary>The value of <see cref="setting"/> seen by the wake hook.</summary>
    public int settingSeenOnWake = -1;

    /// <summary>Runs inside the frame hook, once per frame.</summary>
    public Action<HookRecorder>? onFrame;

    private void Write(string hook) => journal.Add($"{(label.Length > 0 ? label : Name)}:{hook}");

    /// <inheritdoc />
    protected internal override void OnWake()
    {
        settingSeenOnWake = setting;
        Write("Wake");
    }

    /// <inheritdoc />
    protected internal override void OnEnabled() => Write("Enabled");
    /// <inheritdoc />
    protected internal override void OnStart() => Write("Start");

    /// <inheritdoc />
    protected internal override void OnFrame()
    {
        Write("Frame");
        onFrame?.Invoke(this);
    }

    /// <inheritdoc />
    protected internal override void OnLateFrame() => Write("Late");
    /// <inheritdoc />
    protected internal override void OnDisabled() => Write("Disabled");
    /// <inheritdoc />
    protected internal override void OnDestroyed() => Write("Destroyed");
}
