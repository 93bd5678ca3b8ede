using System.Text.Json.Serialization;

namespace Tavrel;

/// <summary>Generated JSON metadata of the preset sidecar, so it reads and writes without reflection (and trimmed).</summary>
[JsonSerializable(typeof(PresetManifest))]
internal sealed partial class PresetManifestJsonContext : JsonSerializerContext;
