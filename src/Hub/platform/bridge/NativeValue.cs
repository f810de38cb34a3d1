/*
 * Carries one value across the native bridge as a type tag plus one of three storage fields.
 * Values are built by the Of overloads or DefaultOf, and come back out through the As readers,
 * which go through Expect and throw when the tag differs from the type asked for. Boxed turns the
 * tag and storage back into a plain object, and equality, hashing and most of the text form are
 * built on it.
 */
using System.Globalization;

namespace Hub.Platform;

/// <summary>One typed argument or result of a native call. The type travels with the value.</summary>
public readonly struct NativeValue : IEquatable<NativeValue>
{
    /// <summary>
    /// Shared by Bool (0 or 1), Int and Long; the tag decides how it is read back.
    /// </summary>
    readonly long integer;
    readonly float real;
    readonly object? reference;

    NativeValue(NativeType type, long integer = 0, float real = 0, object? reference = null)
    {
        Type = type;
        this.integer = integer;
        this.real = real;
        this.reference = reference;
    }

    public NativeType Type { get; }

    /// <summary>
    /// The default struct has tag 0, which is Void only because Void comes first in NativeType;
    /// reordering that enum would break this.
    /// </summary>
    public static NativeValue Void => default;
    public static NativeValue Of(string? value) => new(NativeType.String, reference: value);
    /// <summary>
    /// The overload picks the tag, so Of(1) is an Int and Of(1L) a Long, and AsLong on the first
    /// throws.
    /// </summary>
    public static NativeValue Of(bool value) => new(NativeType.Bool, integer: value ? 1 : 0);
    public static NativeValue Of(int value) => new(NativeType.Int, integer: value);
    public static NativeValue Of(long value) => new(NativeType.Long, integer: value);
    public static NativeValue Of(float value) => new(NativeType.Float, real: value);
    public static NativeValue Of(NativeObject? value) => new(NativeType.Object, reference: value);

    /// <summary>The zero value of a type: what an unanswered call of that type gives.</summary>
    public static NativeValue DefaultOf(NativeType type) => type switch
    {
        NativeType.String => Of(""),
        NativeType.Bool => Of(false),
        NativeType.Int => Of(0),
        NativeType.Float => Of(0f),
        NativeType.Long => Of(0L),
        NativeType.Object => Of((NativeObject?)null),
        _ => Void,
    };

    public string? AsString() { Expect(NativeType.String); return (string?)reference; }
    public bool AsBool() { Expect(NativeType.Bool); return integer != 0; }
    /// <summary>
    /// The narrowing loses nothing: an Int tag is only set from an int.
    /// </summary>
    public int AsInt() { Expect(NativeType.Int); return (int)integer; }
    public long AsLong() { Expect(NativeType.Long); return integer; }
    public float AsFloat() { Expect(NativeType.Float); return real; }
    public NativeObject? AsObject() { Expect(NativeType.Object); return (NativeObject?)reference; }

    /// <summary>The value boxed as its own type (null for void and null references), for recordings and asserts.</summary>
    public object? Boxed => Type switch
    {
        NativeType.String or NativeType.Object => reference,
        NativeType.Bool => integer != 0,
        NativeType.Int => (int)integer,
        NativeType.Long => integer,
        NativeType.Float => real,
        _ => null,
    };

    // A layer answering the wrong type is a contract fault; say so instead of converting quietly.
    void Expect(NativeType wanted)
    {
        if (Type != wanted)
            throw new NativeCallException($"native value is {Type}, expected {wanted}");
    }

    /// <summary>
    /// The tag is compared first, so Int 1 and Long 1 differ. Strings then compare by content, with
    /// null unlike empty, and native objects by handle identity.
    /// </summary>
    public bool Equals(NativeValue other) => Type == other.Type && Equals(Boxed, other.Boxed);
    public override bool Equals(object? obj) => obj is NativeValue v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(Type, Boxed);
    public static bool operator ==(NativeValue a, NativeValue b) => a.Equals(b);
    public static bool operator !=(NativeValue a, NativeValue b) => !a.Equals(b);

    /// <summary>
    /// Invariant culture keeps recordings the same on every machine: 1.5 prints as "float 1.5",
    /// never with a comma.
    /// </summary>
    public override string ToString() => Type switch
    {
        NativeType.Void => "void",
        NativeType.String => reference == null ? "string null" : $"string \"{reference}\"",
        NativeType.Float => "float " + real.ToString(CultureInfo.InvariantCulture),
        _ => Type.ToString().ToLowerInvariant() + " " + Convert.ToString(Boxed, CultureInfo.InvariantCulture),
    };
}
