using Engine.Scene;

namespace Tavrel;

/// <summary>
/// Which groups of the appearance panel are open. Every group starts open; a click on a
/// group's header folds it. The names are the groups' titles ("Body", "Armour", …), so a
/// saved set of open groups reads back after a restart; unknown names are passed over.
/// </summary>
public sealed class PanelFolds : Behaviour
{
    private readonly List<PanelGroup> _groups = new();

    /// <summary>The names of the open groups, in panel order.</summary>
    public IReadOnlyCollection<string> OpenGroups => _groups.Where(g => g.Open).Select(g => g.groupName).ToArray();

    /// <summary>The names of every group, in panel order.</summary>
    public IReadOnlyList<string> Groups => _groups.Select(g => g.groupName).ToArray();

    /// <summary>Raised after a group opened or folded (by a click or by <see cref="Apply"/>).</summary>
    public event Action? Changed;

    /// <summary>Adds a group (scene set-up).</summary>
    public void Add(PanelGroup group)
    {
        group.folds = this;
        _groups.Add(group);
    }

    /// <summary>Opens exactly the groups named and folds the others.</summary>
    public void Apply(IEnumerable<string> openGroups)
    {
        var open = new HashSet<string>(openGroups ?? Array.Empty<string>(), StringComparer.Ordinal);
        var changed = false;
        foreach (var group in _groups) changed |= group.SetOpen(open.Contains(group.groupName));
        if (changed) Changed?.Invoke();
    }

    /// <summary>Folds an open group or opens a folded one.</summary>
    public void Toggle(string groupName)
    {
        var group = _groups.FirstOrDefault(g => g.groupName == groupName);
        if (group == null) return;
        group.SetOpen(!group.Open);
        Changed?.Invoke();
    }

    /// <summary>The group of a name, or null.</summary>
    public PanelGroup? Find(string groupName) => _groups.FirstOrDefault(g => g.groupName == groupName);
}
