namespace Engine.Assets;

/// <summary>A template value of the wrong shape (caught while the template is read).</summary>
internal sealed class TemplateFormatException : Exception
{
    public TemplateFormatException(string message) : base(message) { }
}
