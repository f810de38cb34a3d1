/*
 * Damages a generated input before a reader sees it. Apply draws a Mutation by weight from the
 * list a target supplies, runs its function and now and then runs a second one on the outcome. The
 * random choices all come from the caller's FuzzRandom, so a case replays the same only while the
 * order of draws, the list order and the weights stay unchanged. The functions build a new array
 * or hand back the one they got; none writes into its argument.
 */
using System.Buffers.Binary;
using System.Text;

namespace Vexa.Fuzz;

/// <summary>One way of damaging a well-formed input.</summary>
public sealed record Mutation(string Name, int Weight, Func<byte[], FuzzRandom, byte[]> Apply)
{
    public static readonly Mutation None = new("as generated", 1, (b, _) => b);
    public override string ToString() => Name;
}

/// <summary>The byte-level mutations every target uses, and text-level ones for text formats.</summary>
public static class Mutator
{
    static readonly long[] Interesting = [0, 1, -1, 0x7F, 0x80, 0xFF, 0x7FFF, 0x8000, 0xFFFF, 0x7FFF_FFFF, 0x8000_0000, 0xFFFF_FFFF, 0x1_0000_0000, long.MaxValue];

    /// <summary>
    /// Pick walks this list in order, so moving an entry changes what a seed yields. The weights
    /// add up to 21, so None is drawn about once in 21 cases. Text copies this list, and static
    /// initializers run in textual order, so this field must stay above Text.
    /// </summary>
    public static readonly IReadOnlyList<Mutation> Generic =
    [
        Mutation.None,
        new("bit flips", 4, (b, r) =>
        {
            // r.Int(0) gives 0, so without this return c[0] would be out of range.
            if (b.Length == 0) return b;
            var c = (byte[])b.Clone();
            for (int n = r.Int(1, 9); n > 0; n--) c[r.Int(c.Length)] ^= (byte)(1 << r.Int(8));
            return c;
        }),
        new("bytes replaced", 3, (b, r) =>
        {
            if (b.Length == 0) return b;
            var c = (byte[])b.Clone();
            for (int n = r.Int(1, 17); n > 0; n--) c[r.Int(c.Length)] = (byte)r.Int(256);
            return c;
        }),
        new("interesting numbers", 3, (b, r) =>
        {
            if (b.Length < 8) return b;
            var c = (byte[])b.Clone();
            for (int n = r.Int(1, 4); n > 0; n--)
            {
                // The widest write takes 8 bytes, so the last offset is Length - 8; an 8-byte
                // input can only be hit at 0.
                int at = r.Int(c.Length - 7);
                long v = r.Pick(Interesting);
                if (r.Chance(0.5)) BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(at), (int)v);
                else if (r.Chance(0.5)) BinaryPrimitives.WriteInt64LittleEndian(c.AsSpan(at), v);
                else BinaryPrimitives.WriteInt32BigEndian(c.AsSpan(at), (int)v);
            }
            return c;
        }),
        new("truncated", 3, (b, r) => b.Length == 0 ? b : b[..r.Int(b.Length)]),
        new("bytes inserted", 2, (b, r) =>
        {
            int at = r.Int(b.Length + 1);
            var extra = r.Bytes(r.Size(16, 4096));
            return [.. b.AsSpan(0, at), .. extra, .. b.AsSpan(at)];
        }),
        new("bytes deleted", 2, (b, r) =>
        {
            if (b.Length == 0) return b;
            // The count is cut to what remains: with 10 bytes and at = 8, at most 2 go.
            int at = r.Int(b.Length), n = Math.Min(b.Length - at, r.Int(1, 64));
            return [.. b.AsSpan(0, at), .. b.AsSpan(at + n)];
        }),
        new("chunk repeated", 2, (b, r) =>
        {
            if (b.Length == 0) return b;
            int at = r.Int(b.Length), n = Math.Min(b.Length - at, r.Int(1, 256));
            var chunk = b.AsSpan(at, n).ToArray();
            var ms = new MemoryStream();
            // This prefix already holds the chunk once and k more copies follow: ABCD with at = 1,
            // n = 2, k = 2 becomes ABCBCBCD.
            ms.Write(b, 0, at + n);
            for (int k = r.Int(1, r.Chance(0.1) ? 2000 : 20); k > 0; k--) ms.Write(chunk);
            ms.Write(b, at + n, b.Length - at - n);
            return ms.ToArray();
        }),
        new("random bytes", 1, (b, r) => r.Bytes(r.Size(256, 65536))),
    ];

    static readonly string[] TextPieces = ["|", "||", "\n", "\r\n", "\r", "\0", "=", "==", "..", "../", "/", "\\", ":", "C:\\", "\"", "'",
        "<", ">", "&", "&amp;", "]]>", "{", "}", "[", "]", ",", "null", "true", "-", "\t", " ", "\u00a0", "\ufeff", "\ud800", "名", "\u202e"];

    /// <summary>Mutations for text formats: separators and specials put in, numbers swapped for awkward ones, long lines, bad UTF-8.</summary>
    public static readonly IReadOnlyList<Mutation> Text =
    [
        .. Generic,
        new("text specials", 4, (b, r) =>
        {
            var s = Encoding.UTF8.GetString(b);
            for (int n = r.Int(1, 6); n > 0; n--)
            {
                int at = r.Int(s.Length + 1);
                s = s[..at] + r.Pick(TextPieces) + s[at..];
            }
            return Encoding.UTF8.GetBytes(s);
        }),
        new("numbers swapped", 3, (b, r) =>
        {
            var s = Encoding.UTF8.GetString(b);
            var sb = new StringBuilder();
            for (int i = 0; i < s.Length;)
            {
                if (char.IsAsciiDigit(s[i]))
                {
                    // A whole run of ASCII digits is kept or replaced as a unit. A sign lies
                    // outside the run, so -5 can become --1.
                    int j = i;
                    while (j < s.Length && char.IsAsciiDigit(s[j])) j++;
                    sb.Append(r.Chance(0.3) ? r.NumberText() : s[i..j]);
                    i = j;
                }
                else sb.Append(s[i++]);
            }
            return Encoding.UTF8.GetBytes(sb.ToString());
        }),
        new("long line", 1, (b, r) => [.. b, .. Encoding.UTF8.GetBytes(new string(r.Pick(new[] { 'a', '|', '=', '/', '{', '[' }), r.Int(10_000, 300_000)))]),
        new("bad UTF-8", 1, (b, r) =>
        {
            int at = r.Int(b.Length + 1);
            byte[] bad = r.Pick<byte[]>([[0xC3], [0xED, 0xA0, 0x80], [0xFF, 0xFE], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x82]]);
            return [.. b.AsSpan(0, at), .. bad, .. b.AsSpan(at)];
        }),
    ];

    /// <summary>Picks a mutation by weight and applies it (once, or now and then twice).</summary>
    public static (byte[] Input, Mutation Mutation) Apply(IReadOnlyList<Mutation> mutations, byte[] valid, FuzzRandom r)
    {
        var m = Pick(mutations, r);
        var input = m.Apply(valid, r);
        // The second mutation is not reported; the case counts under m alone. None is left out so
        // that cases reported as generated really are undamaged.
        if (m != Mutation.None && r.Chance(0.15)) input = Pick(mutations, r).Apply(input, r);
        return (input, m);
    }

    /// <summary>
    /// Walks the list, taking each weight off x until x falls inside one. With weights 1, 4, 3 and
    /// x = 5, x drops to 4, then to 0, and the third is chosen. The list must not be empty.
    /// </summary>
    static Mutation Pick(IReadOnlyList<Mutation> mutations, FuzzRandom r)
    {
        int total = mutations.Sum(m => m.Weight);
        int x = r.Int(total);
        foreach (var m in mutations)
        {
            if (x < m.Weight) return m;
            x -= m.Weight;
        }
        return mutations[^1];
    }
}
