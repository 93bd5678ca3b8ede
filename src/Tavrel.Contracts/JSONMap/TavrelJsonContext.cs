using System.Text.Json.Serialization;
using Tavrel.JSONMap;

namespace Tavrel;

/// <summary>
/// Generated JSON metadata of the records the editor reads from text and the generator
/// writes: the catalogue and the character configs (public fields included). The mapping
/// through it needs no reflection, so a trimmed program reads them as an untrimmed one does.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(BundleMap))]
[JsonSerializable(typeof(Config))]
public sealed partial class TavrelJsonContext : JsonSerializerContext;
