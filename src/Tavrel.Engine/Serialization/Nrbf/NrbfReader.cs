using System.Formats.Nrbf;
using Engine.Services;

namespace Engine.Serialization.Nrbf;

/// <summary>
/// Reads a binary object serialisation ([MS-NRBF]) record safely: the bytes are decoded into
/// plain records (no type named in the file is ever loaded or instantiated), within size and
/// count limits, and a caller's mapping then checks the records' shape with
/// <see cref="NrbfShape"/>. Every failure, of the decoder or of the shape, comes back as one
/// message; nothing is thrown to the caller.
/// </summary>
public static class NrbfReader
{
    /// <summary>
    /// Reads a whole file (closing it also when reading fails) and maps its root record.
    /// False with a message when the file is not a regular file (a pipe or a device is never
    /// opened), is too large, unreadable or not of the expected shape.
    /// </summary>
    public static bool TryReadFile<T>(string path, NrbfLimits limits, Func<ClassRecord, T> map, out T? result, out string error)
    {
        result = default;
        if (!RegularFile.TryReadAll(path, limits.MaxBytes, out var data, out var problem))
        {
            error = $"the file cannot be read: {problem}";
            return false;
        }
        return TryRead(data, limits, map, out result, out error);
    }

    /// <summary>Decodes bytes and maps the root record; false with a message on any failure.</summary>
    public static bool TryRead<T>(ReadOnlyMemory<byte> data, NrbfLimits limits, Func<ClassRecord, T> map, out T? result, out string error)
    {
        result = default;
        error = "";
        if (data.Length > limits.MaxBytes)
        {
            error = $"the record holds {data.Length} bytes, more than the {limits.MaxBytes} allowed";
            return false;
        }
        try
        {
            using var stream = new MemoryStream(data.ToArray(), writable: false);
            if (!NrbfDecoder.StartsWithPayloadHeader(stream))
            {
                error = "it is not a binary object record (no record header)";
                return false;
            }
            var root = NrbfDecoder.Decode(stream, out var records, Options, leaveOpen: true);
            if (records.Count > limits.MaxRecords)
            {
                error = $"it holds {records.Count} records, more than the {limits.MaxRecords} allowed";
                return false;
            }
            if (stream.Position != stream.Length)
            {
                error = "it has data after the end of the record";
                return false;
            }
            if (root is not ClassRecord rootClass)
            {
                error = $"its root is a {root.RecordType} record, not an object";
                return false;
            }
            result = map(rootClass);
            return true;
        }
        catch (NrbfFormatException e)
        {
            error = e.Message;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damage through several exception types (invalid data,
            // unsupported records, bad text, early end); all mean the same to the caller.
            error = $"it is damaged ({e.Message.TrimEnd('.')})";
        }
        result = default;
        return false;
    }

    private static readonly PayloadOptions Options = new() { UndoTruncatedTypeNames = false };
}
