using System.Text.Json.Serialization;

namespace Tavrel.Engine.Tests.Serialization;

/// <summary>Generated metadata of the mapper tests' records, as a program's own context gives it.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(JsonMapperTests.Root))]
public sealed partial class MapperTestContext : JsonSerializerContext;
