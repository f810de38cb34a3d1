/*
 * Builds the C# source text that moves values between Lua stack slots and typed C# values,
 * choosing the text by the Kind of a TypeInfo. Read emits statements that return a Lua error on a
 * bad value, SoftRead gives an expression that falls back to a default, and Push emits the
 * opposite direction. Strict, Lenient and Rank serve the choice between overloads. While emitting,
 * an instance collects the enums and delegates it meets, since the text calls helpers in EnumClass
 * and DelegateClass that have to be generated from those collections afterwards. One instance
 * therefore has to live through all the code that shares a suffix.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace VexaEngine.Lua.Bindgen
{
    /// <summary>The conversion code between Lua stack slots and C# values, by <see cref="Kind"/>.</summary>
    internal sealed class Code
    {
        /// <summary>
        /// Maps a delegate's type name to its position in Delegates; the two are filled together
        /// and must stay in step.
        /// </summary>
        readonly Dictionary<string, int> delegateIds = new Dictionary<string, int>();
        public readonly List<TypeInfo> Delegates = new List<TypeInfo>();
        readonly Dictionary<string, TypeInfo> enums = new Dictionary<string, TypeInfo>();
        public IEnumerable<TypeInfo> Enums => enums.Values;
        public readonly string Suffix;
        /// <summary>
        /// Grows through the life of the instance and is not reset, which keeps the names from Tmp
        /// distinct.
        /// </summary>
        int temp;

        public Code(string suffix) { Suffix = suffix; }

        public string DelegateClass => "LuaDelegateFactories_" + Suffix;
        public string EnumClass => "LuaEnumValues_" + Suffix;

        /// <summary>
        /// Returns a stable number for a delegate type, registering it on first sight. The first
        /// type gets 0, so its factory is called as Make_0; asking again returns 0 without a second
        /// entry.
        /// </summary>
        public int DelegateId(TypeInfo t)
        {
            if (delegateIds.TryGetValue(t.Name, out var id)) return id;
            id = Delegates.Count;
            // Registered before the signature is visited: a delegate that takes its own type as a
            // parameter would otherwise recurse without end.
            delegateIds[t.Name] = id;
            Delegates.Add(t);
            var invoke = ((INamedTypeSymbol)t.Symbol).DelegateInvokeMethod!;
            // Parameter and return types need helpers too, so this can append further delegates to
            // the list while the outer call is still running.
            foreach (var p in invoke.Parameters) Use(TypeInfo.Of(p.Type));
            if (!invoke.ReturnsVoid) Use(TypeInfo.Of(invoke.ReturnType));
            return id;
        }

        /// <summary>Notes the helpers a type needs (enum checks, delegate factories).</summary>
        public void Use(TypeInfo t)
        {
            // Stored by name, so meeting the same enum again replaces the entry and does not
            // duplicate it.
            if (t.Kind == Kind.Enum) enums[t.Name] = t;
            else if (t.Kind == Kind.Delegate) DelegateId(t);
            else if ((t.Kind == Kind.Array || t.Kind == Kind.List || t.Kind == Kind.Map) && t.Element != null) Use(t.Element);
        }

        /// <summary>
        /// The enum helper class must define its methods under these same mangled names, or the
        /// generated calls will not compile.
        /// </summary>
        public string IsDefined(TypeInfo e) => $"{EnumClass}.IsDefined_{Mangle(e.Name)}";
        public string ParseName(TypeInfo e) => $"{EnumClass}.Parse_{Mangle(e.Name)}";

        /// <summary>
        /// In C#, a variable declared by out or a pattern in an if condition belongs to the
        /// enclosing block, so two reads in one block need different names.
        /// </summary>
        string Tmp() => "__t" + (temp++).ToString(CultureInfo.InvariantCulture);

        /// <summary>Reads the value at idx into local (declared before); on failure returns the error.</summary>
        public void Read(StringBuilder sb, string ind, TypeInfo t, string local, string idx, int argNo, string member)
            => Read(sb, ind, t, local, idx, argNo, member, null);

        /// <param name="fail">For elements of a table: the statement that reports any failure (else the argument's own errors).</param>
        void Read(StringBuilder sb, string ind, TypeInfo t, string local, string idx, int argNo, string member, string? fail)
        {
            // Both error texts are complete statements that leave the generated method. A fail
            // text passed in replaces them, which is how a bad value inside a table is reported in
            // terms of its container.
            string err(string expected) => fail ?? $"return LuaArgs.ArgError(L, {Lit(member)}, {argNo}, {idx}, {Lit(expected)});";
            string enumErr() => fail ?? $"return LuaArgs.EnumError(L, {Lit(member)}, {argNo}, {idx}, {Lit(t.LuaName)});";
            var v = Tmp();
            switch (t.Kind)
            {
                case Kind.Number:
                case Kind.Integer:
                    sb.Append(ind).Append($"if (!LuaArgs.TryNumber(L, {idx}, out var {v})) {err("number")}\n");
                    // The cast drops any fraction without an error: 2.7 read into an int gives 2.
                    // Only the enum case below insists on a whole number.
                    sb.Append(ind).Append(t.Symbol.SpecialType == SpecialType.System_Char ? $"{local} = (char)(int){v};\n" : $"{local} = ({t.Name}){v};\n");
                    break;
                case Kind.Boolean:
                    sb.Append(ind).Append($"if (!LuaArgs.TryBoolean(L, {idx}, out var {v})) {err("boolean")}\n");
                    sb.Append(ind).Append($"{local} = {v};\n");
                    break;
                case Kind.String:
                    sb.Append(ind).Append($"if (!LuaArgs.TryString(L, {idx}, out var {v})) {err("string")}\n");
                    sb.Append(ind).Append($"{local} = {v}!;\n");
                    break;
                case Kind.Bytes:
                    sb.Append(ind).Append($"if (!LuaArgs.TryBytes(L, {idx}, out var {v})) {err("string")}\n");
                    sb.Append(ind).Append($"{local} = {v}!;\n");
                    break;
                case Kind.Enum:
                {
                    // A value of the enum, or one of its names.
                    Use(t);
                    var n = Tmp();
                    // Declared apart because two branches assign it: the name parser through out,
                    // the numeric branch inside the argument of IsDefined.
                    sb.Append(ind).Append($"long {n};\n");
                    // The type is tested first, so text such as "3" is looked up as a name and is
                    // not converted to a number.
                    sb.Append(ind).Append($"if (LuaApi.lua_type(L, {idx}) == LuaApi.LUA_TSTRING) {{ if (!{ParseName(t)}(LuaApi.lua_tostring(L, {idx}), out {n})) {enumErr()} }}\n");
                    // The order matters: the number is read, then tested for a fraction, then
                    // stored and looked up. 2.5 stops at the Floor comparison; 2 goes on to
                    // IsDefined. Passing all three tests also guarantees that the long is
                    // assigned.
                    sb.Append(ind).Append($"else if (!LuaArgs.TryNumber(L, {idx}, out var {v}) || {v} != global::System.Math.Floor({v}) || !{IsDefined(t)}({n} = (long){v})) {enumErr()}\n");
                    sb.Append(ind).Append($"{local} = ({t.Name}){n};\n");
                    break;
                }
                case Kind.Value:
                    sb.Append(ind).Append($"if (!LuaValueTypes.TryGet{t.ValueName}(L, {idx}, out var {v})) {err(t.ValueName)}\n");
                    sb.Append(ind).Append($"{local} = {v};\n");
                    break;
                case Kind.Function:
                    sb.Append(ind).Append($"if (!LuaArgs.TryFunction(L, {idx}, out var {v})) {err("function")}\n");
                    sb.Append(ind).Append($"{local} = {v}!;\n");
                    break;
                case Kind.Table:
                    sb.Append(ind).Append($"if (!LuaArgs.TryTable(L, {idx}, out var {v})) {err("table")}\n");
                    sb.Append(ind).Append($"{local} = {v}!;\n");
                    break;
                case Kind.Any:
                    sb.Append(ind).Append($"{local} = LuaArgs.ToAny(L, {idx})!;\n");
                    break;
                case Kind.Delegate:
                {
                    int id = DelegateId(t);
                    // Three sources are accepted: a Lua function is wrapped by the numbered
                    // factory, nil or an absent argument gives null, and anything else must be an
                    // object that already is this delegate type.
                    sb.Append(ind).Append($"switch (LuaApi.lua_type(L, {idx}))\n");
                    sb.Append(ind).Append("{\n");
                    sb.Append(ind).Append($"    case LuaApi.LUA_TFUNCTION: {local} = LuaDelegates.FromFunction<{t.Name}>(L, {idx}, {DelegateClass}.Make_{id}); break;\n");
                    sb.Append(ind).Append($"    case LuaApi.LUA_TNIL: case LuaApi.LUA_TNONE: {local} = null!; break;\n");
                    sb.Append(ind).Append($"    default: if (!LuaArgs.TryObject<{t.Name}>(L, {idx}, out var {v})) {err("function")} {local} = {v}!; break;\n");
                    sb.Append(ind).Append("}\n");
                    break;
                }
                case Kind.Array:
                case Kind.List:
                {
                    // Element by element with the element's own conversion: no boxing, and an error names the element.
                    Use(t);
                    var el = t.Element!;
                    string tab = Tmp(), cnt = Tmp(), arr = Tmp(), i = Tmp(), e = Tmp();
                    sb.Append(ind).Append($"if (LuaApi.lua_type(L, {idx}) == LuaApi.LUA_TTABLE)\n").Append(ind).Append("{\n");
                    // Pushing elements shifts what a negative index refers to, so the table's
                    // index is made absolute first.
                    sb.Append(ind).Append($"    int {tab} = LuaApi.lua_absindex(L, {idx});\n");
                    // The length is taken once, before the loop. Lua does not define a unique
                    // length for a table with nil holes, so such a table may be read only up to a
                    // hole.
                    sb.Append(ind).Append($"    int {cnt} = (int)LuaApi.lua_objlen(L, {tab});\n");
                    if (t.Kind == Kind.Array) sb.Append(ind).Append($"    var {arr} = new {ArrayOf(el.Name, cnt)};\n");
                    else sb.Append(ind).Append($"    var {arr} = new global::System.Collections.Generic.List<{el.Name}>({cnt});\n");
                    sb.Append(ind).Append($"    for (int {i} = 0; {i} < {cnt}; {i}++)\n").Append(ind).Append("    {\n");
                    // Lua counts from 1 and the C# loop from 0. The raw read bypasses metamethods.
                    sb.Append(ind).Append($"        LuaApi.lua_rawgeti(L, {tab}, {i} + 1);\n");
                    sb.Append(ind).Append($"        {el.Name} {e} = default!;\n");
                    // The outermost container wins. For a nested array with a bad value at
                    // t[2][3], the outer level makes the text with its own loop variable and the
                    // inner level passes it on, so the error names element 2.
                    var elementFail = fail ?? $"return LuaArgs.ElementError(L, {Lit(member)}, {argNo}, {i} + 1, {Lit(t.LuaName)});";
                    // The element has just been pushed, so it is read at -1; the pop that follows
                    // keeps the stack level between rounds.
                    Read(sb, ind + "        ", el, e, "-1", argNo, member, elementFail);
                    sb.Append(ind).Append("        LuaApi.lua_pop(L, 1);\n");
                    sb.Append(ind).Append(t.Kind == Kind.Array ? $"        {arr}[{i}] = {e};\n" : $"        {arr}.Add({e});\n");
                    sb.Append(ind).Append("    }\n");
                    sb.Append(ind).Append($"    {local} = {arr};\n");
                    sb.Append(ind).Append("}\n");
                    // LUA_TNONE is -1 and LUA_TNIL is 0, so this one comparison covers both an
                    // absent argument and an explicit nil.
                    sb.Append(ind).Append($"else if (LuaApi.lua_type(L, {idx}) <= LuaApi.LUA_TNIL) {local} = null!;\n");
                    sb.Append(ind).Append($"else {err(t.LuaName)}\n");
                    break;
                }
                case Kind.Map:
                {
                    // Pair by pair; keys must be text (a number key would be changed in place by reading it as text).
                    Use(t);
                    var el = t.Element!;
                    string tab = Tmp(), map = Tmp(), e = Tmp();
                    sb.Append(ind).Append($"if (LuaApi.lua_type(L, {idx}) == LuaApi.LUA_TTABLE)\n").Append(ind).Append("{\n");
                    sb.Append(ind).Append($"    int {tab} = LuaApi.lua_absindex(L, {idx});\n");
                    sb.Append(ind).Append($"    var {map} = new global::System.Collections.Generic.Dictionary<string, {el.Name}>();\n");
                    // lua_next takes the previous key from the stack; nil asks for the first pair.
                    sb.Append(ind).Append("    LuaApi.lua_pushnil(L);\n");
                    sb.Append(ind).Append($"    while (LuaApi.lua_next(L, {tab}) != 0)\n").Append(ind).Append("    {\n");
                    // When the test runs, the value is on top and the key below it. The key is
                    // copied to the top before KeyError is called.
                    var keyFail = fail ?? $"{{ LuaApi.lua_pushvalue(L, -2); return LuaArgs.KeyError(L, {Lit(member)}, {argNo}, {Lit(t.LuaName)}); }}";
                    sb.Append(ind).Append($"        if (LuaApi.lua_type(L, -2) != LuaApi.LUA_TSTRING) {keyFail}\n");
                    sb.Append(ind).Append($"        {el.Name} {e} = default!;\n");
                    var valueFail = fail ?? $"return LuaArgs.ValueError(L, {Lit(member)}, {argNo}, LuaApi.lua_tostring(L, -2)!, {Lit(t.LuaName)});";
                    Read(sb, ind + "        ", el, e, "-1", argNo, member, valueFail);
                    sb.Append(ind).Append($"        {map}[LuaApi.lua_tostring(L, -2)!] = {e};\n");
                    // Only the value is popped. The key has to stay, because the next lua_next
                    // call continues from it.
                    sb.Append(ind).Append("        LuaApi.lua_pop(L, 1);\n");
                    sb.Append(ind).Append("    }\n");
                    sb.Append(ind).Append($"    {local} = {map};\n");
                    sb.Append(ind).Append("}\n");
                    sb.Append(ind).Append($"else if (LuaApi.lua_type(L, {idx}) <= LuaApi.LUA_TNIL) {local} = null!;\n");
                    sb.Append(ind).Append($"else {err(t.LuaName)}\n");
                    break;
                }
                case Kind.Object:
                {
                    var h = Tmp();
                    // A zero handle means the slot holds no bound object. A nonzero one whose
                    // target is gone or of another type falls to the error branch and does not
                    // become null.
                    sb.Append(ind).Append($"var {h} = VexaLua.vexa_tohandle(L, {idx});\n");
                    sb.Append(ind).Append($"if ({h} != IntPtr.Zero && GCHandle.FromIntPtr({h}).Target is {t.Name} {v}) {local} = {v};\n");
                    sb.Append(ind).Append($"else if ({h} == IntPtr.Zero && LuaApi.lua_type(L, {idx}) <= LuaApi.LUA_TNIL) {local} = null!;\n");
                    sb.Append(ind).Append($"else {err(t.LuaName)}\n");
                    break;
                }
                case Kind.Boxed:
                    sb.Append(ind).Append($"if (!LuaArgs.TryBoxed<{t.Name}>(L, {idx}, out var {v})) {err(t.LuaName)}\n");
                    sb.Append(ind).Append($"{local} = ({t.Name}){v}!;\n");
                    break;
                default:
                    // Raised while generating, not in the generated code: a kind without a case
                    // here cannot be used as an argument.
                    throw new InvalidOperationException("cannot read " + t.Name);
            }
        }

        /// <summary>A statement pushing the value of expr.</summary>
        public string Push(TypeInfo t, string expr)
        {
            switch (t.Kind)
            {
                case Kind.Number:
                // Lua receives a double, so 64-bit integers are exact only up to 2^53. The
                // parentheses make the cast cover the whole expression.
                case Kind.Integer: return $"LuaApi.lua_pushnumber(L, (double)({expr}));";
                case Kind.Boolean: return $"LuaApi.lua_pushboolean(L, ({expr}) ? 1 : 0);";
                case Kind.String: return $"LuaApi.lua_pushstring(L, {expr});";
                case Kind.Enum: return $"LuaApi.lua_pushnumber(L, (double)(long)({expr}));";
                case Kind.Value: return $"LuaValueTypes.Push{t.ValueName}(L, {expr});";
                case Kind.Object: return $"LuaObjects.Push(L, {expr});";
                case Kind.Array:
                case Kind.List:
                {
                    // A fresh table filled with the elements' own pushes.
                    Use(t);
                    string a = Tmp(), i = Tmp(), e = Tmp();
                    // The count only presizes the table, so 0 is good enough for a sequence
                    // without a Count; foreach still visits all of it.
                    string count = t.Kind == Kind.Array ? $"{a}.Length" : t.HasCount ? $"{a}.Count" : "0";
                    // The expression is stored first and so evaluated once. Each element is pushed
                    // above the table, which puts the table at -2, and ++ before the counter makes
                    // the first slot 1.
                    return $"{{ var {a} = {expr}; if ({a} == null) LuaApi.lua_pushnil(L); else {{ LuaApi.lua_createtable(L, {count}, 0); int {i} = 0; "
                        + $"foreach (var {e} in {a}) {{ {Push(t.Element!, e)} LuaApi.lua_rawseti(L, -2, ++{i}); }} }} }}";
                }
                case Kind.Map:
                {
                    // A fresh table keyed by the map's keys.
                    Use(t);
                    string m = Tmp(), kv = Tmp();
                    // With key and value pushed, the table sits at -3; lua_rawset pops both and
                    // leaves the table on top for the next pair.
                    return $"{{ var {m} = {expr}; if ({m} == null) LuaApi.lua_pushnil(L); else {{ LuaApi.lua_createtable(L, 0, {m}.Count); "
                        + $"foreach (var {kv} in {m}) {{ LuaApi.lua_pushstring(L, {kv}.Key); {Push(t.Element!, kv + ".Value")} LuaApi.lua_rawset(L, -3); }} }} }}";
                }
                default:
                    // Of the kinds that end up here, only a delegate has something to register.
                    Use(t);
                    return $"LuaMarshal.Push(L, {expr});";
            }
        }

        /// <summary>An expression reading the value at idx without failing (results of Lua functions).</summary>
        public string SoftRead(TypeInfo t, string idx)
        {
            switch (t.Kind)
            {
                // Lua's own truth rule applies: nil and false give false, while 0 and an empty
                // string give true.
                case Kind.Boolean: return $"LuaApi.lua_toboolean(L, {idx}) != 0";
                case Kind.Number:
                // lua_tonumber returns 0 for what it cannot convert, so "abc" arrives as 0 and
                // "12" as 12.
                case Kind.Integer: return t.Symbol.SpecialType == SpecialType.System_Char ? $"(char)(int)LuaApi.lua_tonumber(L, {idx})" : $"({t.Name})LuaApi.lua_tonumber(L, {idx})";
                case Kind.String: return $"LuaApi.lua_tostring(L, {idx})!";
                case Kind.Bytes: return $"LuaApi.lua_tobytes(L, {idx})!";
                // No check against the enum's defined values is made here, unlike in Read.
                case Kind.Enum: return $"({t.Name})(long)LuaApi.lua_tonumber(L, {idx})";
                case Kind.Value: return $"(LuaValueTypes.TryGet{t.ValueName}(L, {idx}, out var __rv) ? __rv : default)";
                case Kind.Any: return $"LuaMarshal.ToObject(L, {idx})!";
                case Kind.Array: return $"(LuaArgs.TryArray<{t.Element!.Name}>(L, {idx}, out var __ra) ? __ra : null)!";
                case Kind.List: return $"(LuaArgs.TryArray<{t.Element!.Name}>(L, {idx}, out var __rl) && __rl != null ? new global::System.Collections.Generic.List<{t.Element!.Name}>(__rl) : null)!";
                default: return $"(LuaMarshal.ToObject(L, {idx}) is {t.Name} __ro ? __ro : default!)";
            }
        }

        /// <summary>The strict test of an overload: the Lua value is of this exact kind.</summary>
        public string Strict(TypeInfo t, string idx)
        {
            switch (t.Kind)
            {
                case Kind.Integer: return $"LuaArgs.IsInteger(L, {idx})";
                // Any string passes, whether or not it names a member; Read does the lookup and
                // reports an unknown name.
                case Kind.Enum: return $"(LuaArgs.IsInteger(L, {idx}) || LuaApi.lua_type(L, {idx}) == LuaApi.LUA_TSTRING)";
                case Kind.Number: return $"LuaApi.lua_type(L, {idx}) == LuaApi.LUA_TNUMBER";
                case Kind.Boolean: return $"LuaApi.lua_type(L, {idx}) == LuaApi.LUA_TBOOLEAN";
                case Kind.String:
                case Kind.Bytes: return $"LuaApi.lua_type(L, {idx}) == LuaApi.LUA_TSTRING";
                case Kind.Value:
                case Kind.Array:
                case Kind.List:
                case Kind.Map:
                // Only the outer type is tested. A table whose elements do not fit still selects
                // the overload, and the error comes from Read.
                case Kind.Table: return $"LuaApi.lua_type(L, {idx}) == LuaApi.LUA_TTABLE";
                case Kind.Function: return $"LuaApi.lua_type(L, {idx}) == LuaApi.LUA_TFUNCTION";
                case Kind.Delegate: return $"(LuaApi.lua_type(L, {idx}) == LuaApi.LUA_TFUNCTION || LuaArgs.IsObject<{t.Name}>(L, {idx}))";
                case Kind.Object: return $"LuaArgs.IsObject<{t.Name}>(L, {idx})";
                case Kind.Boxed: return $"LuaArgs.IsBoxed<{t.Name}>(L, {idx})";
                default: return "true";
            }
        }

        /// <summary>The lenient test of an overload: the value converts to this kind.</summary>
        public string Lenient(TypeInfo t, string idx)
        {
            switch (t.Kind)
            {
                // Takes numbers and text that Lua can convert, such as "12". There is no test for
                // a whole number, so 2.5 passes for an integer as well.
                case Kind.Integer:
                case Kind.Number: return $"LuaApi.lua_isnumber(L, {idx}) != 0";
                // LUA_TBOOLEAN is 1, so absent, nil and boolean values pass and everything above
                // fails.
                case Kind.Boolean: return $"LuaApi.lua_type(L, {idx}) <= LuaApi.LUA_TBOOLEAN";
                case Kind.String:
                // An explicit nil passes here but an absent argument does not, because LUA_TNONE
                // is not in the list.
                case Kind.Bytes: return $"(LuaApi.lua_type(L, {idx}) is LuaApi.LUA_TSTRING or LuaApi.LUA_TNUMBER or LuaApi.LUA_TNIL)";
                case Kind.Array:
                case Kind.List:
                case Kind.Map:
                case Kind.Table: return $"(LuaApi.lua_type(L, {idx}) is LuaApi.LUA_TTABLE or LuaApi.LUA_TNIL)";
                case Kind.Function: return $"(LuaApi.lua_type(L, {idx}) is LuaApi.LUA_TFUNCTION or LuaApi.LUA_TNIL)";
                case Kind.Delegate: return $"(LuaApi.lua_type(L, {idx}) is LuaApi.LUA_TFUNCTION or LuaApi.LUA_TNIL || LuaArgs.IsObject<{t.Name}>(L, {idx}))";
                // Enums, value types, objects and boxed values have no looser form, so both tests
                // agree for them.
                default: return Strict(t, idx);
            }
        }

        /// <summary>
        /// Orders overloads by how narrow their tests are, smaller ranks going first. An integer
        /// (2) precedes a number (3), since the number test would also accept 5; text (5) comes
        /// late because its lenient test takes numbers too.
        /// </summary>
        public static int Rank(TypeInfo t)
        {
            switch (t.Kind)
            {
                case Kind.Object:
                case Kind.Boxed: return 0;
                case Kind.Value:
                case Kind.Enum: return 1;
                case Kind.Integer:
                case Kind.Boolean:
                case Kind.Function:
                case Kind.Delegate: return 2;
                case Kind.Number:
                case Kind.Table: return 3;
                // After a LuaTable overload, which takes any table: a typed one would fail on the elements.
                case Kind.Array:
                case Kind.List:
                case Kind.Map: return 4;
                case Kind.String:
                case Kind.Bytes: return 5;
                // Reached by kinds whose strict test is just "true"; ranked any earlier, they
                // would hide the overloads after them.
                default: return 9;
            }
        }

        /// <summary>"new T[n]" for an element type that may itself be an array (T[][] is new T[n][]).</summary>
        static string ArrayOf(string element, string n)
        {
            int k = element.IndexOf('[');
            // For element "int[]" and length "__t1", k is 3 and the result is "int[__t1][]".
            // Simply appending the length would give "int[][__t1]", which is not valid C#.
            return k < 0 ? $"{element}[{n}]" : $"{element.Substring(0, k)}[{n}]{element.Substring(k)}";
        }

        /// <summary>
        /// Backslashes are doubled first; done later, the step would also double those added for
        /// quotes and line breaks.
        /// </summary>
        public static string Lit(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n") + "\"";

        /// <summary>
        /// Turns a type name into part of an identifier: "global::A.B&lt;int&gt;" becomes
        /// "A_B_int_".
        /// </summary>
        public static string Mangle(string s)
        {
            var sb = new StringBuilder();
            foreach (var c in s.Replace("global::", "")) sb.Append(char.IsLetterOrDigit(c) ? c : '_');
            return sb.ToString();
        }

        /// <summary>
        /// Expects NaN or an infinity. NaN is tested first because v &gt; 0 is false for it, which
        /// would otherwise give NegativeInfinity.
        /// </summary>
        static string NonFinite(double v, string type) =>
            double.IsNaN(v) ? type + ".NaN" : v > 0 ? type + ".PositiveInfinity" : type + ".NegativeInfinity";

        /// <summary>A C# literal for a parameter's default value.</summary>
        public static string DefaultLiteral(IParameterSymbol p)
        {
            var type = p.Type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
            // Covers a missing default as well as an explicit null or default, which all become
            // the type's default value.
            if (!p.HasExplicitDefaultValue || p.ExplicitDefaultValue == null) return $"default({type})!";
            var v = p.ExplicitDefaultValue;
            // Handled before the switch because the constant arrives as the underlying integer.
            // The parentheses keep a negative value valid: (T)-1L could be parsed as a
            // subtraction.
            if (p.Type.TypeKind == TypeKind.Enum) return $"({type})({Convert.ToInt64(v, CultureInfo.InvariantCulture)}L)";
            switch (v)
            {
                case string s: return Lit(s);
                case bool b: return b ? "true" : "false";
                case char c: return "(char)" + ((int)c).ToString(CultureInfo.InvariantCulture);
                // "R" writes text that reads back as the same float, and the invariant culture
                // ensures a decimal point: 0.5 gives "(float)0.5f". NaN and infinities have no
                // literal form, so they go through NonFinite.
                case float f: return !float.IsNaN(f) && !float.IsInfinity(f) ? $"({type})" + f.ToString("R", CultureInfo.InvariantCulture) + "f" : $"({type})" + NonFinite(f, "float");
                case double d: return !double.IsNaN(d) && !double.IsInfinity(d) ? $"({type})" + d.ToString("R", CultureInfo.InvariantCulture) + "d" : $"({type})" + NonFinite(d, "double");
                case decimal m: return m.ToString(CultureInfo.InvariantCulture) + "m";
                default: return $"({type})(" + Convert.ToString(v, CultureInfo.InvariantCulture) + ")";
            }
        }
    }
}
