namespace Tavrel;

/// <summary>Turns a mask of a flag enumeration into the list of single members it holds.</summary>
public static class EnumMask
{
    /// <summary>
    /// The members of T whose bits are set in <paramref name="mask"/>, in ascending order of
    /// value, each once. Bits that belong to no member are ignored, so -1 gives every member.
    /// </summary>
    public static T[] Expand<T>(T mask) where T : struct, Enum
    {
        var bits = Convert.ToInt64(mask);
        var members = Members<T>.Ascending;
        var result = new List<T>(members.Length);
        foreach (var (member, value) in members)
            if ((bits & value) != 0) result.Add(member);
        return result.ToArray();
    }

    /// <summary>The members of T with their values, sorted once per type.</summary>
    private static class Members<T> where T : struct, Enum
    {
        public static readonly (T Member, long Value)[] Ascending = Enum.GetValues<T>()
            .Select(m => (m, Convert.ToInt64(m)))
            .OrderBy(p => p.Item2)
            .ToArray();
    }
}
