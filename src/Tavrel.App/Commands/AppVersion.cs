using System.Reflection;

namespace Tavrel.App.Commands;

/// <summary>The program's version, as set once for the whole build (Directory.Build.props).</summary>
public static class AppVersion
{
    /// <summary>The version, such as "0.9.0" (without the build's source revision).</summary>
    public static string Text { get; } = Read();

    /// <summary>The window's title: the name and the version.</summary>
    public static string WindowTitle => $"Tavrel {Text}";

    private static string Read()
    {
        var informational = typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        var version = informational ?? typeof(AppVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? version : version[..plus];
    }
}
