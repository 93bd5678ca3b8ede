namespace Engine.UI;

/// <summary>The typefaces the UI draws with; the backend maps each to a font file.</summary>
public enum FontFace
{
    /// <summary>Running text: labels, fields, list entries.</summary>
    Body,
    /// <summary>Emphasis: button captions, values.</summary>
    Strong,
    /// <summary>Titles of panels: a display face.</summary>
    Heading,
}
