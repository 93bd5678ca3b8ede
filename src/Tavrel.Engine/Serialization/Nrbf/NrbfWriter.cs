using System.Text;

namespace Engine.Serialization.Nrbf;

/// <summary>
/// Writes an object graph in the binary object serialisation format ([MS-NRBF]) the way
/// .NET's standard binary formatter lays it out, so that records written here and records
/// written by that formatter are the same bytes:
/// <list type="bullet">
/// <item>one id counter for objects and libraries, the root taking 1;</item>
/// <item>reference objects get their id when first met and are written later, in the
/// order they were met; value types are written inline with a negative id;</item>
/// <item>a type's member list is written once; later objects of that type point to it.</item>
/// </list>
/// Only the record kinds such graphs need are supported: 32-bit integers, booleans, nulls,
/// classes, value types and one-dimensional arrays of value types.
/// </summary>
public static class NrbfWriter
{
    /// <summary>The graph under <paramref name="root"/> as bytes, whatever its size.</summary>
    public static byte[] Write(NrbfClass root)
    {
        using var stream = new MemoryStream();
        Write(stream, root);
        return stream.ToArray();
    }

    /// <summary>
    /// The graph under <paramref name="root"/> as bytes, refused with
    /// <see cref="NrbfFormatException"/> when it has more records or bytes than
    /// <paramref name="limits"/> let a reader accept: what is written under the limits reads
    /// back under them.
    /// </summary>
    public static byte[] Write(NrbfClass root, NrbfLimits limits)
    {
        using var stream = new MemoryStream();
        var records = Write(stream, root);
        // Every record with an id counts, inline ones too: never fewer than a reader counts.
        if (records > limits.MaxRecords)
            throw new NrbfFormatException($"it would hold {records} records, more than the {limits.MaxRecords} allowed");
        if (stream.Length > limits.MaxBytes)
            throw new NrbfFormatException($"it would hold {stream.Length} bytes, more than the {limits.MaxBytes} allowed");
        return stream.ToArray();
    }

    /// <summary>Writes the graph under <paramref name="root"/> to a stream; gives the number of records with an id written.</summary>
    public static int Write(Stream stream, NrbfClass root)
    {
        if (root.IsValueType) throw new ArgumentException("the root must be a reference object", nameof(root));
        using var writer = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);
        var session = new Session(writer);
        session.Run(root);
        return session.Records;
    }

    private sealed class Session
    {
        private readonly BinaryWriter _w;
        private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
        private readonly Queue<(object Value, int Id)> _pending = new();
        private readonly Dictionary<string, int> _libraries = new(StringComparer.Ordinal);
        private readonly Dictionary<string, int> _layouts = new(StringComparer.Ordinal);
        private int _nextId = 1;

        public Session(BinaryWriter writer) => _w = writer;

        // Ids run from 1 for objects, libraries and inline values alike.
        public int Records => _nextId - 1;

        public void Run(NrbfClass root)
        {
            var rootId = IdFor(root);
            WriteHeader(rootId);
            while (_pending.Count > 0)
            {
                var (value, id) = _pending.Dequeue();
                if (value is NrbfClass c) WriteClass(c, id);
                else WriteArray((NrbfArray)value, id);
            }
            _w.Write(RecordType.MessageEnd);
        }

        // Reference objects: an id on first sight, written once, later in meeting order.
        private int IdFor(object value)
        {
            if (_ids.TryGetValue(value, out var id)) return id;
            id = _nextId++;
            _ids.Add(value, id);
            _pending.Enqueue((value, id));
            return id;
        }

        private void WriteHeader(int rootId)
        {
            _w.Write(RecordType.SerializedStreamHeader);
            _w.Write(rootId);
            _w.Write(-1);
            _w.Write(1);
            _w.Write(0);
        }

        private int LibraryId(string name)
        {
            if (_libraries.TryGetValue(name, out var id)) return id;
            id = _nextId++;
            _libraries.Add(name, id);
            _w.Write(RecordType.BinaryLibrary);
            _w.Write(id);
            _w.Write(name);
            return id;
        }

        private void WriteClass(NrbfClass c, int id)
        {
            // Libraries are announced before the first record that names them.
            var libraryId = c.LibraryName == null ? 0 : LibraryId(c.LibraryName);
            foreach (var m in c.Members)
                if (m.Value is NrbfClass { LibraryName: { } lib }) LibraryId(lib);

            var layout = LayoutKey(c);
            if (_layouts.TryGetValue(layout, out var metadataId))
            {
                _w.Write(RecordType.ClassWithId);
                _w.Write(id);
                _w.Write(metadataId);
            }
            else
            {
                _layouts.Add(layout, id);
                WriteClassHeader(c, id, libraryId);
            }
            foreach (var m in c.Members) WriteValue(m.Value);
        }

        private void WriteClassHeader(NrbfClass c, int id, int libraryId)
        {
            _w.Write(c.LibraryName == null ? RecordType.SystemClassWithMembersAndTypes : RecordType.ClassWithMembersAndTypes);
            _w.Write(id);
            _w.Write(c.TypeName);
            _w.Write(c.Members.Count);
            foreach (var m in c.Members) _w.Write(m.Name);
            foreach (var m in c.Members) _w.Write(BinaryTypeOf(m.Value));
            foreach (var m in c.Members) WriteTypeInfo(m.Value);
            if (c.LibraryName != null) _w.Write(libraryId);
        }

        private static string LayoutKey(NrbfClass c)
        {
            var key = new StringBuilder(c.TypeName).Append('|').Append(c.LibraryName);
            foreach (var m in c.Members) key.Append('|').Append(m.Name).Append(':').Append(BinaryTypeOf(m.Value));
            return key.ToString();
        }

        private static byte BinaryTypeOf(object? value) => value switch
        {
            int or bool => BinaryType.Primitive,
            null => BinaryType.Object,
            NrbfClass { LibraryName: null } or NrbfArray => BinaryType.SystemClass,
            NrbfClass => BinaryType.Class,
            _ => throw new ArgumentException($"cannot write a member of type {value.GetType().Name}"),
        };

        private void WriteTypeInfo(object? value)
        {
            switch (value)
            {
                case int: _w.Write(PrimitiveType.Int32); break;
                case bool: _w.Write(PrimitiveType.Boolean); break;
                case NrbfArray a: _w.Write(a.ElementTypeName + "[]"); break;
                case NrbfClass { LibraryName: null } s: _w.Write(s.TypeName); break;
                case NrbfClass c:
                    _w.Write(c.TypeName);
                    _w.Write(_libraries[c.LibraryName!]);
                    break;
            }
        }

        private void WriteValue(object? value)
        {
            switch (value)
            {
                case int i: _w.Write(i); break;
                case bool b: _w.Write(b); break;
                case null: _w.Write(RecordType.ObjectNull); break;
                case NrbfClass { IsValueType: true } inline: WriteClass(inline, -_nextId++); break;
                default:
                    _w.Write(RecordType.MemberReference);
                    _w.Write(IdFor(value));
                    break;
            }
        }

        private void WriteArray(NrbfArray array, int id)
        {
            _w.Write(RecordType.BinaryArray);
            _w.Write(id);
            _w.Write((byte)0); // single-dimensional
            _w.Write(1); // rank
            _w.Write(array.Elements.Count);
            _w.Write(BinaryType.SystemClass);
            _w.Write(array.ElementTypeName);
            foreach (var element in array.Elements)
            {
                if (!element.IsValueType || element.TypeName != array.ElementTypeName)
                    throw new ArgumentException("array elements must be value types of the array's element type");
                WriteClass(element, -_nextId++);
            }
        }
    }

    // Record kinds, member type kinds and primitive codes of the format.
    private static class RecordType
    {
        public const byte SerializedStreamHeader = 0;
        public const byte ClassWithId = 1;
        public const byte SystemClassWithMembersAndTypes = 4;
        public const byte ClassWithMembersAndTypes = 5;
        public const byte BinaryArray = 7;
        public const byte MemberReference = 9;
        public const byte ObjectNull = 10;
        public const byte MessageEnd = 11;
        public const byte BinaryLibrary = 12;
    }

    private static class BinaryType
    {
        public const byte Primitive = 0;
        public const byte Object = 2;
        public const byte SystemClass = 3;
        public const byte Class = 4;
    }

    private static class PrimitiveType
    {
        public const byte Boolean = 1;
        public const byte Int32 = 8;
    }
}
