namespace Engine.Assets;

/// <summary>
/// A named text: a config or text asset from a bundle, or a text resource. The text is
/// kept as read; callers map JSON themselves.
/// </summary>
public sealed class TextAsset
{
    /// <summary>Creates a text asset.</summary>
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    /// <summary>The asset's name.</summary>
    public string Name { get; }

    /// <summary>The whole text.</summary>
    public string Text { get; }

    /// <inheritdoc />
    public override string ToString() => Name;
}
