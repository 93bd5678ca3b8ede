namespace Engine.Serialization.Nrbf;

/// <summary>
/// The prime sizes the standard hash tables grow through; a serialised dictionary records
/// its table size, so writing the same bytes as the formatter needs the same sequence.
/// </summary>
internal static class Primes
{
    private const int HashPrime = 101;

    private static readonly int[] Table =
    {
        3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919,
        1103, 1327, 1597, 1931, 2333, 2801, 3371, 4049, 4861, 5839, 7013, 8419, 10103,
    };

    /// <summary>The smallest table size of at least <paramref name="min"/>.</summary>
    public static int AtLeast(int min)
    {
        foreach (var p in Table)
            if (p >= min) return p;
        for (var i = min | 1; i < int.MaxValue; i += 2)
            if (IsPrime(i) && (i - 1) % HashPrime != 0) return i;
        return min;
    }

    private static bool IsPrime(int n)
    {
        if ((n & 1) == 0) return n == 2;
        for (var d = 3; (long)d * d <= n; d += 2)
            if (n % d == 0) return false;
        return true;
    }
}
