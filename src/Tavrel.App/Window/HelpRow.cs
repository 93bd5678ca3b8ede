using System.Diagnostics.CodeAnalysis;

namespace Tavrel.App.Window;

/// <summary>One line of the help: the keys or the mouse action, and what it does.</summary>
/// <param name="Keys">The keys ("Ctrl+S", "W / A / S / D") or the mouse action ("Wheel").</param>
/// <param name="Does">What it does.</param>
/// <param name="Mouse">True when <paramref name="Keys"/> names a mouse action, not keys.</param>
/// <param name="Feature">
/// The editor type that answers these keys when it is not always there (a feature of the editor
/// that comes with its own keys), as "Namespace.Type"; the row shows only when the program has it.
/// </param>
public readonly record struct HelpRow(string Keys, string Does, bool Mouse = false, string? Feature = null)
{
    /// <summary>Whether the row is shown: always, or when the program has its <see cref="Feature"/>.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The row only asks whether the type is there: a type trimmed away is a feature the program lacks.")]
    public bool Shown => Feature == null || typeof(ConfigManager).Assembly.GetType(Feature) != null;
}
