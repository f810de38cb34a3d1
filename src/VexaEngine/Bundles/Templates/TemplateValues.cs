/*
 * Converts one JSON value to the .NET type of a component field, as an object ready for
 * TemplateMember.Set. Convert is the entry point and picks a branch by the target type; arrays,
 * lists and records call back into it for their parts, extending the place text as they go. Marker
 * objects are handed to the IResolver that the caller passes in, and the rest is computed from the
 * JSON alone. No state is kept here between calls, though TemplateTypes caches the members that
 * Record looks up.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace VexaEngine;

/// <summary>Turns one JSON value into a value of a field's type, or says what does not fit.</summary>
internal static class TemplateValues
{
    /// <summary>Resolves {"ref"} and asset markers during a build.</summary>
    internal interface IResolver
    {
        /// <summary>
        /// Convert hands the result on unchecked, so it must already fit wanted. For a nullable
        /// field, wanted is the inner type.
        /// </summary>
        object? Object(string path, Type wanted, string where);
        object? Asset(string? bundle, string asset, Type wanted, string where);
        object? Resource(string path, Type wanted, string where);
    }

    public static object? Convert(JsonElement v, Type t, IResolver r, string where)
    {
        // Null is settled first, while it is still known that an int? accepts it; after that the
        // field is treated as a plain int, whose boxed value fits both.
        var under = Nullable.GetUnderlyingType(t);
        if (v.ValueKind == JsonValueKind.Null)
            return !t.IsValueType || under is not null ? null : throw Bad(where, $"null does not fit {t.Name}");
        if (under is not null) t = under;

        // Markers go before the type tests, so the resolver also decides about a marker on a
        // string or number field. The texts are read without a check because TemplateDocument.Scan
        // has tested them at parse time.
        switch (TemplateDocument.MarkerOf(v))
        {
            case "ref": return r.Object(v.GetProperty("ref").GetString()!, t, where);
            case "asset": return r.Asset(v.TryGetProperty("bundle", out var b) ? b.GetString() : null, v.GetProperty("asset").GetString()!, t, where);
            case "resource": return r.Resource(v.GetProperty("resource").GetString()!, t, where);
        }

        if (t == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Bad(where, "expected text");
        if (t == typeof(bool)) return v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Bad(where, "expected true or false") };
        if (t.IsEnum) return Enum(v, t, where);
        if (t.IsPrimitive || t == typeof(decimal)) return Number(v, t, where);
        if (t == typeof(Color)) return ColorOf(v, where);
        if (t == typeof(Color32)) return Color32Of(v, where);
        if (t == typeof(Vector2)) { var f = Floats(v, 2, where); return new Vector2(f[0], f[1]); }
        if (t == typeof(Vector3)) { var f = Floats(v, 3, where); return new Vector3(f[0], f[1], f[2]); }
        if (t == typeof(Vector4)) { var f = Floats(v, 4, where); return new Vector4(f[0], f[1], f[2], f[3]); }
        // Four components, used as given: no Euler form and no normalising, unlike "rotation" in a
        // rect.
        if (t == typeof(Quaternion)) { var f = Floats(v, 4, where); return new Quaternion(f[0], f[1], f[2], f[3]); }
        if (t == typeof(Rect)) { var f = Floats(v, 4, where); return new Rect(f[0], f[1], f[2], f[3]); }
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var et = t.GetElementType()!;
            if (v.ValueKind != JsonValueKind.Array) throw Bad(where, $"expected an array of {et.Name}");
            var arr = Array.CreateInstance(et, v.GetArrayLength());
            int i = 0;
            foreach (var x in v.EnumerateArray()) { arr.SetValue(Convert(x, et, r, $"{where}[{i}]"), i); i++; }
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            if (v.ValueKind != JsonValueKind.Array) throw Bad(where, $"expected an array of {et.Name}");
            var list = (IList)Activator.CreateInstance(t)!;
            int i = 0;
            foreach (var x in v.EnumerateArray()) list.Add(Convert(x, et, r, $"{where}[{i++}]"));
            return list;
        }
        // Must stand before the record branch, which could otherwise create a stray object for a
        // component class with a parameterless constructor.
        if (typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t))
            throw Bad(where, $"a {t.Name} is given as {{\"ref\": \"path\"}}");
        // With no target type to go by, the JSON kind decides; a number becomes a double, so 3
        // arrives as 3.0.
        if (t == typeof(object))
            return v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Number => v.GetDouble(),
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Bad(where, "a value of type object must be text, a number, a bool or a marker"),
            };
        if (v.ValueKind == JsonValueKind.Object && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null))
            return Record(v, t, r, where);
        throw Bad(where, $"{t.Name} cannot be given as data");
    }

    // A plain data record (struct or class with a parameterless constructor): its fields by name.
    static object Record(JsonElement v, Type t, IResolver r, string where)
    {
        // A struct stays boxed in o, so each Set changes this one box; in a variable of the struct
        // type the changes would land on copies. Members the JSON leaves out keep what the
        // constructor gave them.
        var o = Activator.CreateInstance(t)!;
        foreach (var p in v.EnumerateObject())
        {
            var f = TemplateTypes.Member(t, p.Name) ?? throw Bad(where, $"{t.Name} has no field '{p.Name}'");
            f.Set(o, Convert(p.Value, f.Type, r, $"{where}.{p.Name}"));
        }
        return o;
    }

    static object Enum(JsonElement v, Type t, string where)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            var parts = s.Split(',', StringSplitOptions.TrimEntries);
            // Each part must be a real name before TryParse runs, since TryParse alone would also
            // take digits such as "3". The comma form, "A, B", combines flags.
            if (parts.All(p => System.Enum.GetNames(t).Contains(p, StringComparer.Ordinal)) && System.Enum.TryParse(t, s, false, out var e))
                return e!;
            throw Bad(where, $"'{s}' is not a value of {t.Name} (values: {string.Join(", ", System.Enum.GetNames(t))})");
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n)) return System.Enum.ToObject(t, n);
        throw Bad(where, $"expected a name of {t.Name}");
    }

    static object Number(JsonElement v, Type t, string where)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Bad(where, $"expected a number ({t.Name})");
        try
        {
            if (t == typeof(float)) return v.GetSingle();
            if (t == typeof(double)) return v.GetDouble();
            if (t == typeof(decimal)) return v.GetDecimal();
            if (t == typeof(char)) throw Bad(where, "char fields are not data");
            // Going through decimal keeps 64-bit integers exact, which a double would not. 3.0
            // passes as 3 and 2.5 is refused; 300 for a byte passes this test, then overflows in
            // ChangeType and is reported as out of range.
            if (!v.TryGetDecimal(out var d) || d != decimal.Truncate(d)) throw Bad(where, $"expected a whole number ({t.Name})");
            return System.Convert.ChangeType(d, t, CultureInfo.InvariantCulture);
        }
        catch (OverflowException) { throw Bad(where, $"{v.GetRawText()} is out of range for {t.Name}"); }
        catch (FormatException) { throw Bad(where, $"{v.GetRawText()} does not fit {t.Name}"); }
    }

    static Color ColorOf(JsonElement v, string where)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            if (s.StartsWith('#') && s.Length is 7 or 9 && uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var x))
            {
                // Six digits get an opaque alpha so both forms unpack alike: #FF8000 becomes
                // 0xFF8000FF, then 1, 128/255, 0 and 1.
                if (s.Length == 7) x = (x << 8) | 0xFF;
                return new Color((x >> 24) / 255f, ((x >> 16) & 0xFF) / 255f, ((x >> 8) & 0xFF) / 255f, (x & 0xFF) / 255f);
            }
            throw Bad(where, $"'{s}' is not a colour (#RRGGBB or #RRGGBBAA)");
        }
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3) { var f = Floats(v, 3, where); return new Color(f[0], f[1], f[2]); }
        var g = Floats(v, 4, where);
        return new Color(g[0], g[1], g[2], g[3]);
    }

    // Bytes 0..255 as an array, or the same hex text as a colour.
    static Color32 Color32Of(JsonElement v, string where)
    {
        if (v.ValueKind == JsonValueKind.String) return (Color32)ColorOf(v, where);
        // A count of 0 for a non-array fails the test below first, so EnumerateArray is not called
        // on it.
        int n = v.ValueKind == JsonValueKind.Array ? v.GetArrayLength() : 0;
        // Alpha starts at 255, so [10, 20, 30] gives an opaque colour.
        var b = new byte[] { 0, 0, 0, 255 };
        if (n is not (3 or 4) || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number || !x.TryGetInt32(out var i) || i is < 0 or > 255))
            throw Bad(where, "expected an array of 3 or 4 whole numbers 0..255, or #RRGGBB(AA)");
        int k = 0;
        foreach (var x in v.EnumerateArray()) b[k++] = (byte)x.GetInt32();
        return new Color32(b[0], b[1], b[2], b[3]);
    }

    /// <summary>
    /// The exact length is checked here, so callers can index the result up to n - 1 without
    /// looking.
    /// </summary>
    static float[] Floats(JsonElement v, int n, string where)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
            throw Bad(where, $"expected an array of {n} numbers");
        return v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
    }

    static TemplateException Bad(string where, string what) => new($"{where}: {what}");
}
