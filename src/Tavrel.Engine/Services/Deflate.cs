namespace Engine.Services;

/// <summary>
/// What deflate data can expand to, for bounding sizes that a file claims before anything
/// of that size is allocated: one compressed byte gives at most 1032 (a run of 258-byte
/// copies coded in two bits each), so a claim beyond that cannot be true.
/// </summary>
public static class Deflate
{
    /// <summary>The most bytes one byte of deflate data expands to.</summary>
    public const int MaxExpansion = 1032;

    /// <summary>The most bytes <paramref name="compressedBytes"/> of deflate (or stored) data can give, with room for block headers.</summary>
    public static long MaxInflatedBytes(long compressedBytes) => compressedBytes * MaxExpansion + 1024;
}
