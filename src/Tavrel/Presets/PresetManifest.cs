using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tavrel;

/// <summary>
/// The sidecar of a preset, "preset.json" beside its record. It ties the record to the
/// images saved with it (the SHA-256 of each file's bytes) and says where the look came
/// from: the character's folder name, the content pack's version stamp and the time of the
/// save. A save moves it into place last, after the record, so the files of a save that did
/// not finish never match the sidecar beside them. The record stays the truth: the sidecar
/// only says whether the stored images may be shown with it.
/// Members a later version adds are ignored here; a change this reader cannot follow
/// raises <see cref="Version"/>, and a sidecar of another version is not trusted.
/// </summary>
public sealed record PresetManifest
{
    /// <summary>The version this program writes and trusts.</summary>
    public const int CurrentVersion = 1;

    /// <summary>Largest sidecar read; one takes about 500 bytes.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>Most files a sidecar may list; a preset has four.</summary>
    public const int MaxFiles = 16;

    private const int MaxTextLength = 256;

    private static readonly JsonSerializerOptions Options = new()
    {
        MaxDepth = 4,
        AllowDuplicateProperties = false,
        RespectNullableAnnotations = true,
        WriteIndented = true,
        TypeInfoResolver = PresetManifestJsonContext.Default,
    };

    // The sidecar's metadata under the options above.
    private static JsonTypeInfo<PresetManifest> Info => (JsonTypeInfo<PresetManifest>)Options.GetTypeInfo(typeof(PresetManifest));

    /// <summary>The sidecar's layout version, <see cref="CurrentVersion"/> when written by this program.</summary>
    [JsonPropertyName("version")]
    public required int Version { get; init; }

    /// <summary>The folder name of the character the preset was saved from.</summary>
    [JsonPropertyName("race")]
    public required string Race { get; init; }

    /// <summary>The content pack's version stamp at the save, or null for a pack without one.</summary>
    [JsonPropertyName("contentVersion")]
    public required string? ContentVersion { get; init; }

    /// <summary>When the preset was saved, in UTC.</summary>
    [JsonPropertyName("savedAt")]
    public required DateTime SavedAt { get; init; }

    /// <summary>The SHA-256 of each file the save wrote, lower-case hex, by file name ("FileName.dat", "Character_texture.png", …).</summary>
    [JsonPropertyName("sha256")]
    public required Dictionary<string, string> Sha256 { get; init; }

    /// <summary>The SHA-256 of <paramref name="bytes"/> as the sidecar writes it.</summary>
    public static string Hash(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>True when the sidecar lists <paramref name="file"/> with the hash of <paramref name="bytes"/>.</summary>
    public bool Matches(string file, ReadOnlySpan<byte> bytes)
        => Sha256.TryGetValue(file, out var hash) && hash == Hash(bytes);

    /// <summary>The sidecar as UTF-8 JSON.</summary>
    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, Info);

    /// <summary>
    /// Reads a sidecar into this plain record: JSON of this shape (members case-sensitive,
    /// none twice), at most <see cref="MaxBytes"/>, of <see cref="CurrentVersion"/>, listing
    /// at most <see cref="MaxFiles"/> files with well-formed hashes, the record and both
    /// atlases among them. False with a short reason otherwise.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> json, out PresetManifest? manifest, out string error)
    {
        manifest = null;
        if (json.Length > MaxBytes)
        {
            error = $"it holds {json.Length} bytes, more than the {MaxBytes} allowed";
            return false;
        }
        PresetManifest? read;
        try
        {
            read = JsonSerializer.Deserialize(json, Info);
        }
        catch (JsonException e)
        {
            error = $"it is not a sidecar of this shape ({e.Message})";
            return false;
        }
        if (read == null)
        {
            error = "it holds null";
            return false;
        }
        error = read.Problem() ?? "";
        if (error.Length > 0) return false;
        manifest = read;
        return true;
    }

    // Null when the sidecar's values can be trusted, otherwise what is wrong with them.
    private string? Problem()
    {
        if (Version != CurrentVersion) return $"it is of version {Version}, and this program knows version {CurrentVersion}";
        if (Race.Length > MaxTextLength || (ContentVersion?.Length ?? 0) > MaxTextLength) return "its race or content version is too long";
        if (Sha256.Count > MaxFiles) return $"it lists {Sha256.Count} files, more than the {MaxFiles} allowed";
        foreach (var (file, hash) in Sha256)
            if (file.Length > MaxTextLength || hash.Length != 64 || !hash.All(Uri.IsHexDigit) || hash != hash.ToLowerInvariant())
                return $"its hash of \"{file}\" is not a SHA-256 in lower-case hex";
        foreach (var file in new[] { PresetFiles.RecordFile, PresetFiles.SkinImage + ".png", PresetFiles.ArmorImage + ".png" })
            if (!Sha256.ContainsKey(file)) return $"it lists no hash of {file}";
        return null;
    }
}
