namespace Engine.Assets;

/// <summary>A bundle file or entry that cannot be read; the message names the file and the reason.</summary>
internal sealed class BundleException : Exception
{
    public BundleException(string message) : base(message) { }
}
