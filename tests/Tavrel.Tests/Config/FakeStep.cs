using System.Collections;

namespace Tavrel.Tests.Config;

/// <summary>A manager stand-in for character switches: records what it was applied to and takes a set number of frames.</summary>
internal sealed class FakeStep : ICharacterStep
{
    private readonly string _name;
    private readonly List<string> _journal;

    public FakeStep(string name, List<string> journal)
    {
        _name = name;
        _journal = journal;
    }

    /// <summary>Frames an application takes (0: done at once).</summary>
    public int frames;

    /// <inheritdoc />
    public bool IsReady { get; private set; } = true;

    /// <inheritdoc />
    public IEnumerator? Apply(global::Tavrel.Config config) => Applying(config);

    private IEnumerator Applying(global::Tavrel.Config config)
    {
        _journal.Add(_name + " " + config.folderName);
        IsReady = false;
        for (var i = 0; i < frames; i++) yield return null;
        IsReady = true;
    }
}
