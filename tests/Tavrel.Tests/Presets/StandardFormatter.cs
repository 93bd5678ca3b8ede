/*
 * Passes object graphs through BinaryFormatter in memory: Serialize returns a copy of the bytes
 * written, and Deserialize reads one graph from the start of the array and leaves the cast to the
 * caller.
 */
using System.Runtime.Serialization.Formatters.Binary;

namespace Tavrel.Tests.Presets;

/// <summary>.NET's standard binary formatter, the reference the record format must match (tests only).</summary>
internal static class StandardFormatter
{
#pragma warning disable SYSLIB0011 // the formatter is obsolete for programs; here it is the reference implementation
    public static byte[] Serialize(object graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }

    public static object Deserialize(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes);
        return new BinaryFormatter().Deserialize(stream);
    }
#pragma warning restore SYSLIB0011
}
