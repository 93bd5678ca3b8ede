using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Engine.Services;

/// <summary>
/// Names of the files that whole-file writes stage beside their targets:
/// <c>.&lt;file&gt;.&lt;pid&gt;-&lt;random&gt;.tmp</c>. Each write gets a name of its own, so two
/// writers (two processes, or two writes in one) never share or remove each other's staging
/// file; the process id in the name says whose it is, so files left by a process that died
/// can be told apart from those of one still writing.
/// </summary>
public static partial class StagingName
{
    /// <summary>A fresh staging path beside <paramref name="target"/>, owned by this process.</summary>
    public static string For(string target)
    {
        var folder = Path.GetDirectoryName(target);
        var name = $".{Path.GetFileName(target)}.{Environment.ProcessId}-{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6))}.tmp";
        return string.IsNullOrEmpty(folder) ? name : Path.Combine(folder, name);
    }

    /// <summary>The id of the process that staged the file <paramref name="path"/>, or null when it is not a staging name.</summary>
    public static int? OwnerOf(string path)
    {
        var match = Pattern().Match(Path.GetFileName(path));
        return match.Success && int.TryParse(match.Groups["pid"].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : null;
    }

    /// <summary>
    /// Removes, in <paramref name="folder"/> (not below it), the staging files whose owner no
    /// longer runs; those of this process and of running ones stay. A file that cannot be
    /// removed is left. Gives the number removed.
    /// </summary>
    public static int RemoveStale(string folder)
    {
        var removed = 0;
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(folder, ".*.tmp").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        foreach (var file in files)
        {
            if (OwnerOf(file) is not { } owner || IsRunning(owner)) continue;
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for a later start; it harms nothing beside its target.
            }
        }
        return removed;
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // Cannot tell: keep the file rather than remove a live writer's.
            return true;
        }
    }

    [GeneratedRegex(@"^\..+\.(?<pid>[0-9]{1,10})-[0-9a-f]+\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
