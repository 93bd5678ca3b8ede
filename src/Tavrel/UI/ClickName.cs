using System.Text;
using Engine.Scene;

namespace Tavrel;

/// <summary>
/// How a click on a look control is named in a notice: the row it sits in and what the
/// control does, read from the control's type ("Hair: next texture"); a control outside a
/// row is named by what it does alone.
/// </summary>
public static class ClickName
{
    /// <summary>The name of a click on <paramref name="control"/>.</summary>
    public static string Of(Component control)
    {
        var type = control.GetType().Name;
        if (type.EndsWith("Btn", StringComparison.Ordinal)) type = type[..^3];
        var words = Words(type);
        // A row is named after its caption, which it shows in a child called "Caption".
        var row = control.SceneObject.Transform.Parent;
        return row?.Find("Caption") == null ? Capitalised(words) : $"{row.SceneObject.Name}: {words}";
    }

    private static string Words(string pascal)
    {
        var text = new StringBuilder();
        foreach (var c in pascal)
        {
            if (char.IsUpper(c) && text.Length > 0) text.Append(' ');
            text.Append(char.ToLowerInvariant(c));
        }
        return text.Replace("prev ", "previous ").Replace("fx", "effect").Replace("color", "colour").ToString();
    }

    private static string Capitalised(string words) => words.Length == 0 ? words : char.ToUpperInvariant(words[0]) + words[1..];
}
