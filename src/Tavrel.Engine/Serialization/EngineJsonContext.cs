using System.Text.Json.Serialization;
using Engine.Assets;

namespace Engine.Serialization;

/// <summary>
/// Generated JSON metadata of the engine's own records (public fields included), for
/// <see cref="JsonMapper"/>'s trim-safe overloads.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(BundleManifest))]
public sealed partial class EngineJsonContext : JsonSerializerContext;
