using System.Diagnostics;
using System.Text.Json;

namespace Tavrel.Fixtures;

/// <summary>
/// The Khronos glTF validator (npm package gltf-validator, the version pinned here), run
/// through node on a file. <c>.ci/run</c> installs it into <see cref="DefaultModuleDirectory"/>;
/// TAVREL_GLTF_VALIDATOR names another copy (its package folder).
/// </summary>
internal static class GltfValidator
{
    /// <summary>The validator's version the tests expect.</summary>
    public const string Version = "2.0.0-dev.3.10";

    /// <summary>Where <c>.ci/run</c> installs the validator.</summary>
    public static string DefaultModuleDirectory => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "tavrel", "gltf-validator-" + Version, "node_modules", "gltf-validator");

    /// <summary>The validator's package folder in use.</summary>
    public static string ModuleDirectory => Environment.GetEnvironmentVariable("TAVREL_GLTF_VALIDATOR") is { Length: > 0 } dir ? dir : DefaultModuleDirectory;

    /// <summary>The node executable, or null when there is none on the path.</summary>
    public static string? Node => Tools.Find("node");

    /// <summary>Why validation cannot run here (no node), or null.</summary>
    public static string? Missing => Node == null ? "node is not installed, so the glTF validator cannot run (CI has it)" : null;

    /// <summary>The validator's report on a file; fails the test when the validator is missing or breaks.</summary>
    public static GltfReport Validate(string glb)
    {
        if (!File.Exists(Path.Combine(ModuleDirectory, "package.json")))
            throw new InvalidOperationException($"the glTF validator is not installed in {ModuleDirectory}: run .ci/run, or npm install --prefix <dir> gltf-validator@{Version} and point TAVREL_GLTF_VALIDATOR at <dir>/node_modules/gltf-validator");
        var script = Path.Combine(AppContext.BaseDirectory, "validate-gltf.js");
        var start = new ProcessStartInfo(Node!, new[] { script, ModuleDirectory, glb })
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"the glTF validator failed on {glb}: {error.Result}");
        using var report = JsonDocument.Parse(output);
        var issues = report.RootElement.GetProperty("issues");
        var messages = issues.GetProperty("messages").EnumerateArray()
            .Select(m => $"{m.GetProperty("code").GetString()} at {(m.TryGetProperty("pointer", out var p) ? p.GetString() : "")}: {m.GetProperty("message").GetString()}")
            .ToList();
        return new GltfReport(issues.GetProperty("numErrors").GetInt32(), issues.GetProperty("numWarnings").GetInt32(),
            issues.GetProperty("numInfos").GetInt32(), issues.GetProperty("numHints").GetInt32(), messages);
    }
}
