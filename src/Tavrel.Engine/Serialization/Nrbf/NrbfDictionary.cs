using System.Formats.Nrbf;

namespace Engine.Serialization.Nrbf;

/// <summary>
/// The standard generic dictionary with enumeration keys, as it serialises itself: the
/// members "Version", "Comparer" (the default comparer of the key type), "HashSize" (the
/// size of its bucket table) and, when it has a table, "KeyValuePairs" (an array of key and
/// value pairs in enumeration order). Each key is an enumeration object with its
/// "value__"; each value is a reference object.
/// </summary>
public static class NrbfDictionary
{
    private const string DictionaryType = "System.Collections.Generic.Dictionary`2";
    private const string PairType = "System.Collections.Generic.KeyValuePair`2";
    private const string EnumComparerType = "System.Collections.Generic.EnumEqualityComparer`1";
    private const string ObjectComparerType = "System.Collections.Generic.ObjectEqualityComparer`1";

    /// <summary>
    /// The dictionary object for entries in enumeration order. <paramref name="keyType"/> and
    /// <paramref name="valueType"/> are full type names defined in the library
    /// <paramref name="library"/> (a full assembly name). The inner members are those of a
    /// dictionary filled by adding the entries one by one to an empty one.
    /// </summary>
    public static NrbfClass Create(string keyType, string valueType, string library, IReadOnlyList<KeyValuePair<int, NrbfClass>> entries)
    {
        var key = $"{keyType}, {library}";
        var value = $"{valueType}, {library}";
        var pairName = $"{PairType}[[{key}],[{value}]]";
        var comparer = new NrbfClass($"{EnumComparerType}[[{key}]]", null, false);
        var members = new List<NrbfMember>
        {
            new("Version", entries.Count),
            new("Comparer", comparer),
            new("HashSize", BucketCount(entries.Count)),
        };
        if (entries.Count > 0)
        {
            var pairs = entries.Select(e => new NrbfClass(pairName, null, true,
                new NrbfMember("key", new NrbfClass(keyType, library, true, new NrbfMember("value__", e.Key))),
                new NrbfMember("value", e.Value))).ToList();
            members.Add(new NrbfMember("KeyValuePairs", new NrbfArray(pairName, pairs)));
        }
        return new NrbfClass($"{DictionaryType}[[{key}],[{value}]]", null, false, members.ToArray());
    }

    /// <summary>
    /// The entries of a stored dictionary from <typeparamref name="keyType"/> to
    /// <paramref name="valueType"/> (both of the library with simple name
    /// <paramref name="library"/>), in stored order, or null when the member is stored as null.
    /// Each value is returned as its object record for the caller to check. Throws
    /// <see cref="NrbfFormatException"/> on any other shape, on a repeated key and on more
    /// than <paramref name="maxEntries"/> entries.
    /// </summary>
    public static List<KeyValuePair<int, ClassRecord>>? Read(SerializationRecord? record, string what, string keyType, string valueType, string library, int maxEntries)
    {
        if (record == null) return null;
        if (record is not ClassRecord dict || !NrbfShape.IsGenericType(dict.TypeName, DictionaryType, (keyType, library), (valueType, library)))
            throw new NrbfFormatException($"{what} has the type \"{NrbfShape.Describe(record.TypeName)}\", expected a dictionary from {keyType} to {valueType}");

        var hasPairs = dict.HasMember("KeyValuePairs");
        if (hasPairs) NrbfShape.RequireMembers(dict, what, "Version", "Comparer", "HashSize", "KeyValuePairs");
        else NrbfShape.RequireMembers(dict, what, "Version", "Comparer", "HashSize");
        NrbfShape.GetInt32(dict, "Version", what);
        var hashSize = NrbfShape.GetInt32(dict, "HashSize", what);
        if (hashSize < 0 || hashSize > 0 != hasPairs)
            throw new NrbfFormatException($"{what} has a bucket count of {hashSize} that does not fit its entries");
        CheckComparer(NrbfShape.GetRecordOrNull(dict, "Comparer", what), what, keyType, library);

        var entries = new List<KeyValuePair<int, ClassRecord>>();
        if (!hasPairs) return entries;
        var pairs = ReadPairs(NrbfShape.GetRecordOrNull(dict, "KeyValuePairs", what), what, keyType, valueType, library, maxEntries);
        var seen = new HashSet<int>();
        foreach (var pair in pairs)
        {
            var entry = ReadPair(pair, what, keyType, valueType, library);
            if (!seen.Add(entry.Key))
                throw new NrbfFormatException($"{what} holds the key {entry.Key} twice");
            entries.Add(entry);
        }
        return entries;
    }

    private static void CheckComparer(SerializationRecord? comparer, string what, string keyType, string library)
    {
        var ok = comparer is ClassRecord c && !c.MemberNames.Any()
            && (NrbfShape.IsGenericType(c.TypeName, EnumComparerType, (keyType, library))
                || NrbfShape.IsGenericType(c.TypeName, ObjectComparerType, (keyType, library)));
        if (!ok)
            throw new NrbfFormatException($"{what} has an unexpected comparer {(comparer == null ? "null" : $"\"{NrbfShape.Describe(comparer.TypeName)}\"")}");
    }

    private static SerializationRecord?[] ReadPairs(SerializationRecord? record, string what, string keyType, string valueType, string library, int maxEntries)
    {
        if (record is not SZArrayRecord<SerializationRecord> array
            || !array.TypeName.IsSZArray
            || !NrbfShape.IsGenericType(array.TypeName.GetElementType(), PairType, (keyType, library), (valueType, library)))
            throw new NrbfFormatException($"the entries of {what} are not an array of key and value pairs");
        if (array.Length > maxEntries)
            throw new NrbfFormatException($"{what} holds {array.Length} entries, more than the {maxEntries} allowed");
        return array.GetArray();
    }

    private static KeyValuePair<int, ClassRecord> ReadPair(SerializationRecord? record, string what, string keyType, string valueType, string library)
    {
        var entry = $"an entry of {what}";
        if (record is not ClassRecord pair || !NrbfShape.IsGenericType(pair.TypeName, PairType, (keyType, library), (valueType, library)))
            throw new NrbfFormatException($"{entry} is not a key and value pair");
        NrbfShape.RequireMembers(pair, entry, "key", "value");
        var key = NrbfShape.RequireClass(NrbfShape.GetRecordOrNull(pair, "key", entry), $"the key of {entry}", keyType, library, "value__");
        var keyValue = NrbfShape.GetInt32(key, "value__", $"the key of {entry}");
        var value = NrbfShape.GetRecordOrNull(pair, "value", entry);
        if (value is not ClassRecord valueRecord)
            throw new NrbfFormatException($"the value for the key {keyValue} of {what} is {(value == null ? "null" : "not an object")}");
        return new KeyValuePair<int, ClassRecord>(keyValue, valueRecord);
    }

    /// <summary>
    /// The bucket count of a dictionary that reached <paramref name="count"/> entries by
    /// adding them one by one: none while empty, then 3, each time full the next prime at
    /// least twice the size.
    /// </summary>
    internal static int BucketCount(int count)
    {
        if (count == 0) return 0;
        var size = Primes.AtLeast(0);
        while (count > size) size = Primes.AtLeast(2 * size);
        return size;
    }
}
