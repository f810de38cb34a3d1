using System.Text;

namespace Vexa.Fuzz;

/// <summary>
/// The seeded generator of one case. Case n of a run always draws the same values, whatever ran
/// before it, so that any case can be replayed on its own from (seed, target, n).
/// </summary>
public sealed class FuzzRandom
{
    readonly Random random;

    public FuzzRandom(int seed, string target, long caseNumber)
    {
        unchecked
        {
            ulong h = 1469598103934665603UL ^ (uint)seed;
            foreach (char c in target) h = (h ^ c) * 1099511628211UL;
            h = (h ^ (ulong)caseNumber) * 1099511628211UL;
            h ^= h >> 29;
            random = new Random((int)(h ^ (h >> 32)));
        }
    }

    public int Int(int min, int maxExclusive) => random.Next(min, maxExclusive);
    public int Int(int maxExclusive) => random.Next(maxExclusive);
    public long Long(long min, long maxExclusive) => random.NextInt64(min, maxExclusive);
    public double Double() => random.NextDouble();
    public bool Chance(double p) => random.NextDouble() < p;
    public T Pick<T>(IReadOnlyList<T> items) => items[random.Next(items.Count)];
    public void Fill(Span<byte> bytes) => random.NextBytes(bytes);

    public byte[] Bytes(int n)
    {
        var b = new byte[n];
        random.NextBytes(b);
        return b;
    }

    /// <summary>A size that is usually small and now and then large: most inputs are small, some are not.</summary>
    public int Size(int typical, int max) => Chance(0.9) ? Int(0, typical + 1) : Int(0, max + 1);

    static readonly string[] Words = ["game", "level", "icon", "main", "puzzle", "a", "Z", "名字", "ü", "日本", "x y", "dot.ted", "under_score", "dash-ed", "0", "99"];

    /// <summary>A word for names and paths: plain, or now and then unusual (spaces, CJK, long).</summary>
    public string Word()
    {
        if (Chance(0.05)) return new string('w', Int(100, 300));
        return Pick(Words) + (Chance(0.3) ? Int(1000).ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
    }

    public string Hex(int n)
    {
        var sb = new StringBuilder(n);
        for (int i = 0; i < n; i++) sb.Append("0123456789abcdef"[random.Next(16)]);
        return sb.ToString();
    }

    /// <summary>Numbers that break parsers: limits, signs, overflow, fractions, exponents, empty.</summary>
    static readonly string[] Numbers = ["0", "-1", "1", "2147483647", "2147483648", "-2147483649", "4294967295", "9223372036854775807",
        "18446744073709551616", "1e309", "-0", "0.5", "1e-400", "NaN", "Infinity", "", "0x10", "007", " 12 ", "1,5", "１２"];

    public string NumberText() => Chance(0.5) ? Int(-1000, 100000).ToString(System.Globalization.CultureInfo.InvariantCulture) : Pick(Numbers);
}
