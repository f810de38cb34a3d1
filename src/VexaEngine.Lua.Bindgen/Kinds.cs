/*
 * Decides how a C# type crosses to Lua and under which names, working on Roslyn symbols. Of
 * creates the record and Classify fills it, calling Of again for element types and delegate
 * signatures, so one unsupported part makes the whole type unsupported. The tests in Classify run
 * from special to general, and their order decides the result. Names of bound types come from
 * LuaPath, which looks first in the thread-static External map; the generator sets that map before
 * emitting and clears it in a finally, so the names are right only inside that window.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace VexaEngine.Lua.Bindgen
{
    /// <summary>How a C# type crosses to Lua.</summary>
    internal enum Kind
    {
        /// <summary>
        /// Unsupported comes first and is therefore the default value, so a record that has not
        /// been classified yet reads as unsupported.
        /// </summary>
        Unsupported, Void, Boolean, Number, Integer, String, Bytes, Enum, Value, Function, Table, Any,
        Delegate, Array, List, Map, Object, Boxed,
    }

    /// <summary>A C# type with the way it crosses.</summary>
    internal sealed class TypeInfo
    {
        /// <summary>
        /// Of sets this after Classify returns. When it is Unsupported, the other fields may be
        /// partly filled: an array with a bad element has Element set but no LuaName.
        /// </summary>
        public Kind Kind;
        public ITypeSymbol Symbol = null!;
        /// <summary>Fully qualified C# name (global::...).</summary>
        public string Name = "";
        /// <summary>The name the Lua side sees in messages and the reference.</summary>
        public string LuaName = "";
        /// <summary>For value types: the LuaValueTypes method suffix (Vector3, Color, ...).</summary>
        public string ValueName = "";
        /// <summary>Arrays and lists: the element type.</summary>
        public TypeInfo? Element;
        /// <summary>Lists: true for List&lt;T&gt; itself, false for the interfaces a List&lt;T&gt; satisfies.</summary>
        public bool IsConcreteList;
        /// <summary>Lists: the type has a Count (IEnumerable&lt;T&gt; alone has not).</summary>
        public bool HasCount;
        /// <summary>
        /// Set for enums only. It makes the generated IsDefined check accept combinations of the
        /// known bits instead of the listed values alone.
        /// </summary>
        public bool IsFlags;

        /// <summary>
        /// Matched by exact display text. A struct missing from this list falls through Classify
        /// and ends as Boxed.
        /// </summary>
        public static readonly string[] ValueTypes =
        {
            "System.Numerics.Vector2", "System.Numerics.Vector3", "System.Numerics.Vector4", "System.Numerics.Quaternion", "VexaEngine.Color",
        };

        /// <summary>Generic collections that cross as tables: a table comes in as a new List&lt;T&gt;; IEnumerable last.</summary>
        public static readonly string[] ListTypes =
        {
            "System.Collections.Generic.List<T>", "System.Collections.Generic.IList<T>", "System.Collections.Generic.ICollection<T>",
            "System.Collections.Generic.IReadOnlyList<T>", "System.Collections.Generic.IReadOnlyCollection<T>", "System.Collections.Generic.IEnumerable<T>",
        };

        /// <summary>Maps with text keys that cross as tables keyed by that text: a table comes in as a new Dictionary.</summary>
        public static readonly string[] MapTypes =
        {
            "System.Collections.Generic.Dictionary<TKey, TValue>", "System.Collections.Generic.IDictionary<TKey, TValue>",
            "System.Collections.Generic.IReadOnlyDictionary<TKey, TValue>",
        };

        /// <summary>
        /// Builds a new record on each call and caches nothing, so records must not be compared by
        /// reference.
        /// </summary>
        public static TypeInfo Of(ITypeSymbol t)
        {
            var info = new TypeInfo { Symbol = t, Name = t.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat) };
            info.Kind = Classify(t, info);
            return info;
        }

        /// <summary>
        /// Returns the kind and fills the fields of info that belong to it. For example, int[]
        /// gives Array with the name "table of number", and int[][] gives "table of table of
        /// number".
        /// </summary>
        static Kind Classify(ITypeSymbol t, TypeInfo info)
        {
            switch (t.SpecialType)
            {
                case SpecialType.System_Void: info.LuaName = "nothing"; return Kind.Void;
                case SpecialType.System_Boolean: info.LuaName = "boolean"; return Kind.Boolean;
                case SpecialType.System_SByte:
                case SpecialType.System_Byte:
                case SpecialType.System_Int16:
                case SpecialType.System_UInt16:
                case SpecialType.System_Int32:
                case SpecialType.System_UInt32:
                case SpecialType.System_Int64:
                case SpecialType.System_UInt64:
                // A char crosses as a number. Code that needs true numbers must exclude it by
                // SpecialType, as IsPlainNumber does.
                case SpecialType.System_Char:
                    info.LuaName = "number"; return Kind.Integer;
                case SpecialType.System_Single:
                case SpecialType.System_Double:
                case SpecialType.System_Decimal:
                    info.LuaName = "number"; return Kind.Number;
                case SpecialType.System_String: info.LuaName = "string"; return Kind.String;
                case SpecialType.System_Object: info.LuaName = "any"; return Kind.Any;
            }
            if (t is IArrayTypeSymbol arr)
            {
                if (arr.Rank != 1) return Kind.Unsupported;
                // Tested before the element is classified; otherwise byte[] would become a table
                // of numbers instead of a string.
                if (arr.ElementType.SpecialType == SpecialType.System_Byte) { info.LuaName = "string"; return Kind.Bytes; }
                info.Element = Of(arr.ElementType);
                if (info.Element.Kind == Kind.Unsupported || info.Element.Kind == Kind.Void) return Kind.Unsupported;
                info.LuaName = "table of " + info.Element.LuaName;
                return Kind.Array;
            }
            // These must go before the general cases at the end, where a ref struct, being a value
            // type, would pass as Boxed.
            if (t is ITypeParameterSymbol || t is IPointerTypeSymbol || t is IFunctionPointerTypeSymbol || t.IsRefLikeType) return Kind.Unsupported;
            // Annotated class types carry the same annotation, so the IsValueType test is what
            // lets them continue.
            if (t.NullableAnnotation == NullableAnnotation.Annotated && t.IsValueType) return Kind.Unsupported; // Nullable<T>
            // The original definition drops the type arguments, so List<int> and List<string> both
            // compare as the List<T> entry.
            var full = t.OriginalDefinition.ToDisplayString();
            if (t.TypeKind == TypeKind.Enum)
            {
                info.LuaName = t.Name;
                info.IsFlags = t.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "System.FlagsAttribute");
                return Kind.Enum;
            }
            if (Array.IndexOf(ValueTypes, full) >= 0)
            {
                info.ValueName = t.Name;
                info.LuaName = t.Name;
                return Kind.Value;
            }
            // The position in ListTypes carries meaning: index 0 is the concrete list and the last
            // entry is the one without a Count. IList<T> at index 1 gives IsConcreteList false and
            // HasCount true. Reordering the array changes both flags.
            int list = Array.IndexOf(ListTypes, full);
            if (list >= 0)
            {
                info.Element = Of(((INamedTypeSymbol)t).TypeArguments[0]);
                if (info.Element.Kind == Kind.Unsupported || info.Element.Kind == Kind.Void) return Kind.Unsupported;
                info.IsConcreteList = list == 0;
                info.HasCount = list != ListTypes.Length - 1;
                info.LuaName = "table of " + info.Element.LuaName;
                return Kind.List;
            }
            // A map with another key type does not stop here; Dictionary<int, string> goes on to
            // the end and becomes an Object.
            if (Array.IndexOf(MapTypes, full) >= 0 && ((INamedTypeSymbol)t).TypeArguments[0].SpecialType == SpecialType.System_String)
            {
                info.Element = Of(((INamedTypeSymbol)t).TypeArguments[1]);
                if (info.Element.Kind == Kind.Unsupported || info.Element.Kind == Kind.Void) return Kind.Unsupported;
                info.LuaName = "table of string to " + info.Element.LuaName;
                return Kind.Map;
            }
            // This type and the next must be recognised before the class test below, which would
            // make them plain objects.
            if (full == "VexaEngine.Lua.LuaFunction") { info.LuaName = "function"; return Kind.Function; }
            if (full == "VexaEngine.Lua.LuaTable") { info.LuaName = "table"; return Kind.Table; }
            if (t.TypeKind == TypeKind.Delegate)
            {
                var invoke = ((INamedTypeSymbol)t).DelegateInvokeMethod;
                // A delegate crosses only if its whole signature does: a ref, out or in parameter,
                // a ref return, or one unsupported type rules it out.
                if (invoke == null || invoke.Parameters.Any(p => p.RefKind != RefKind.None || Of(p.Type).Kind == Kind.Unsupported)
                    || (!invoke.ReturnsVoid && Of(invoke.ReturnType).Kind == Kind.Unsupported) || invoke.ReturnsByRef)
                    return Kind.Unsupported;
                info.LuaName = "function";
                return Kind.Delegate;
            }
            // An unbound type still gets a kind, with its simple name for messages. Whatever is
            // not a value type, class or interface, such as an unresolved type, stays unsupported.
            info.LuaName = LuaPath(t) ?? t.Name;
            if (t.IsValueType) return Kind.Boxed;
            if (t.TypeKind == TypeKind.Class || t.TypeKind == TypeKind.Interface) return Kind.Object;
            return Kind.Unsupported;
        }

        /// <summary>Types bound by [assembly: LuaBindType] (this compilation's and its references'), with their Lua paths.</summary>
        [ThreadStatic] public static Dictionary<ITypeSymbol, string>? External;

        /// <summary>The Lua path of a bound type, or null when the type is not bound.</summary>
        public static string? LuaPath(ITypeSymbol t)
        {
            // An assembly-level binding wins over the attribute on the type. The original
            // definition is the key, so closed generic types find the entry of their open type.
            if (External != null && External.TryGetValue(t.OriginalDefinition, out var ext)) return ext;
            var attr = t.GetAttributes().FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == "VexaEngine.Lua.LuaBindAttribute");
            if (attr == null) return null;
            foreach (var na in attr.NamedArguments)
                if (na.Key == "Name" && na.Value.Value is string s && s.Length > 0) return s;
            return DefaultPath(t);
        }

        /// <summary>
        /// Walks outwards and inserts at the front, so Inner nested in Outer in namespace A.B gives
        /// A.B.Outer.Inner. A type in the global namespace gets no prefix.
        /// </summary>
        public static string DefaultPath(ITypeSymbol t)
        {
            var parts = new List<string>();
            for (ISymbol? s = t; s is INamedTypeSymbol nt; s = nt.ContainingType) parts.Insert(0, nt.Name);
            var ns = t.ContainingNamespace;
            if (ns != null && !ns.IsGlobalNamespace) parts.Insert(0, ns.ToDisplayString());
            return string.Join(".", parts);
        }
    }
}
