/*
 * Writes the C# source of the wrapper class for one bound type, its Register method and its
 * section of the markdown reference. The caller constructs an emitter, calls SelectByNames first
 * if the type is bound by name, then calls EmitEnum or EmitClass once. EmitClass chooses members
 * through the select function, and the emit methods append wrappers to a body while reg collects
 * the matching registration lines; both are joined at the end. The Code object is shared between
 * types, and the generator writes the enum and delegate helpers gathered there after the last
 * type. Generated wrappers catch exceptions and turn them into Lua errors, since none may leave an
 * unmanaged entry point.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace VexaEngine.Lua.Bindgen
{
    /// <summary>Writes the wrappers and the registration of one bound type.</summary>
    internal sealed class TypeEmitter
    {
        const string MemberAttribute = "VexaEngine.Lua.LuaMemberAttribute";

        readonly SourceProductionContext spc;
        readonly Code code;
        readonly INamedTypeSymbol type;
        /// <summary>
        /// Three names for one type: path is what Lua scripts use, typeName is the global:: name
        /// written into generated code, and shortName appears in error messages. The fourth, cls,
        /// names the generated wrapper class.
        /// </summary>
        readonly string path, cls, typeName, shortName;
        /// <summary>
        /// Owned by the caller and shared with other types, so text is only appended.
        /// </summary>
        readonly StringBuilder doc;
        /// <summary>
        /// The lines of the generated Register method. They use the variable b that EmitClass
        /// declares just before them.
        /// </summary>
        readonly StringBuilder reg = new StringBuilder();
        readonly bool isStruct, destroyable;
        /// <summary>
        /// Running number that NextFn puts at the end of wrapper names; it is never reset within
        /// one emitter.
        /// </summary>
        int fn;


        /// <summary>
        /// The values worked out here stay fixed while emitting. For a type Inner nested in Outer,
        /// shortName becomes Outer.Inner, without the namespace.
        /// </summary>
        public TypeEmitter(SourceProductionContext spc, Code code, INamedTypeSymbol type, string path, string cls, StringBuilder doc)
        {
            this.spc = spc;
            this.code = code;
            this.type = type;
            this.path = path;
            this.cls = cls;
            this.doc = doc;
            typeName = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
            var names = new List<string>();
            for (var t = type; t != null; t = t.ContainingType) names.Insert(0, t.Name);
            shortName = string.Join(".", names);
            isStruct = type.IsValueType;
            // Decides whether wrappers of a class check for a destroyed object before touching it.
            // Either the interface or one of the two base classes is enough.
            destroyable = type.AllInterfaces.Any(i => i.ToDisplayString() == "VexaEngine.Lua.ILuaDestroyable")
                || Inherits(type, "VexaEngine.Component") || Inherits(type, "VexaEngine.SceneObject");
        }

        /// <summary>
        /// The walk starts at the type itself, so the named class counts as inheriting from itself.
        /// </summary>
        static bool Inherits(INamedTypeSymbol t, string name)
        {
            for (INamedTypeSymbol? b = t; b != null; b = b.BaseType)
                if (b.ToDisplayString() == name) return true;
            return false;
        }

        /// <summary>How a member is bound: its Lua name and whether Lua may only read it.</summary>
        public sealed class Selection
        {
            public string Name = "";
            /// <summary>
            /// Leaves out the setter; the member can still be read.
            /// </summary>
            public bool ReadOnly;
            /// <summary>
            /// Asks for a direct numeric entry next to the ordinary wrapper. Only ByAttribute sets
            /// it; selection by name leaves it false.
            /// </summary>
            public bool Leaf;
        }

        /// <summary>Members chosen by [LuaMember] on the type's own members.</summary>
        public static Selection? ByAttribute(ISymbol s)
        {
            // A null result is what keeps a member unbound. The Lua name starts as the C# name and
            // is replaced only by a non-empty Name argument.
            var a = s.GetAttributes().FirstOrDefault(x => x.AttributeClass?.ToDisplayString() == MemberAttribute);
            if (a == null) return null;
            var sel = new Selection { Name = s.Name };
            foreach (var na in a.NamedArguments)
            {
                if (na.Key == "Name" && na.Value.Value is string n && n.Length > 0) sel.Name = n;
                if (na.Key == "ReadOnly" && na.Value.Value is bool b) sel.ReadOnly = b;
                if (na.Key == "Leaf" && na.Value.Value is bool leaf) sel.Leaf = leaf;
            }
            return sel;
        }

        /// <summary>
        /// Asked again on each MemberAttr call, so it must be set before EmitClass starts and must
        /// give the same answer for the same symbol.
        /// </summary>
        Func<ISymbol, Selection?> select = ByAttribute;
        Selection? MemberAttr(ISymbol s) => select(s);
        static string LuaName(ISymbol s, Selection a) => a.Name;
        static bool IsReadOnlyAttr(Selection a) => a.ReadOnly;

        /// <summary>Binds the named members of a type bound by [assembly: LuaBindType] ("New": the constructors).</summary>
        public void SelectByNames(ICollection<string> members, ICollection<string> readOnly)
        {
            quiet = true;
            select = s =>
            {
                // An implicit constructor is let through so that "New" works for a class that
                // declares none. Other compiler-made members are dropped, as is whatever is not
                // public.
                if (s.DeclaredAccessibility != Accessibility.Public || s.IsImplicitlyDeclared && !(s is IMethodSymbol { MethodKind: MethodKind.Constructor })) return null;
                var key = s is IMethodSymbol { MethodKind: MethodKind.Constructor } ? "New" : s.Name;
                // Property and event accessors and operators are methods too; without this test
                // they could be chosen by their metadata names.
                if (s is IMethodSymbol m && m.MethodKind != MethodKind.Constructor && m.MethodKind != MethodKind.Ordinary) return null;
                if (!members.Contains(key)) return null;
                // For a constructor this name is the metadata name, which does no harm because
                // EmitClass writes constructors under the fixed name New.
                return new Selection { Name = s.Name, ReadOnly = readOnly.Contains(key) };
            };
        }

        /// <summary>Names given to [assembly: LuaBindType] that match no public member of the type.</summary>
        public IEnumerable<string> MissingNames(ICollection<string> members)
        {
            // Looks only at members the type itself declares, so naming an inherited member counts
            // as missing. Constructors are listed as "New" to match the key used in SelectByNames.
            var present = new HashSet<string>(type.GetMembers().Where(m => m.DeclaredAccessibility == Accessibility.Public)
                .Select(m => m is IMethodSymbol { MethodKind: MethodKind.Constructor } ? "New" : m.Name));
            return members.Where(n => !present.Contains(n));
        }

        // Types bound by name skip overloads that cannot cross (their authors cannot change them).
        bool quiet;

        /// <summary>
        /// The member is skipped in both modes; quiet only decides whether the author hears about
        /// it. Report is called directly where the message must appear regardless.
        /// </summary>
        void Fail(ISymbol s, string why)
        {
            if (!quiet) Report(s, why);
        }

        void Report(ISymbol s, string why)
            => spc.ReportDiagnostic(Diagnostic.Create(Diagnostics.Unsupported, s.Locations.FirstOrDefault(), shortName + "." + s.Name, why));


        /// <summary>
        /// The number keeps names apart when several wrappers serve one member or two overload
        /// groups share a Lua name, one static and one not.
        /// </summary>
        string NextFn(string prefix, string name) => prefix + "_" + Code.Mangle(name) + "_" + (fn++).ToString(CultureInfo.InvariantCulture);

        // -- enums --

        public void EmitEnum(StringBuilder sb)
        {
            var e = TypeInfo.Of(type);
            // Needed before the text below asks for the IsDefined helper of this enum; the
            // generator writes the helpers for the gathered enums only after the last type.
            code.Use(e);
            var fields = type.GetMembers().OfType<IFieldSymbol>().Where(f => f.HasConstantValue).ToList();
            var names = string.Join(", ", fields.Select(f => Code.Lit(f.Name)));
            // Values are written as double literals because Lua numbers are doubles, so 4 becomes
            // 4d. The list pairs with names by position, which holds because both come from the
            // same fields list.
            var values = string.Join(", ", fields.Select(f => unchecked(Convert.ToInt64(f.ConstantValue, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture) + "d"));
            sb.Append($"    internal static unsafe class {cls}\n    {{\n");
            sb.Append("        [UnmanagedCallersOnly]\n        static int FromInt(IntPtr L)\n        {\n");
            // The checks run in this order on purpose: a non-number fails first, then a fraction
            // such as 1.5, whose floor is 1, and only a whole number reaches the cast to long.
            sb.Append($"            if (!LuaArgs.TryNumber(L, 1, out var v) || v != global::System.Math.Floor(v) || !{code.IsDefined(e)}((long)v))\n");
            sb.Append($"                return LuaErrors.Push(L, {Code.Lit(shortName + ".FromInt: ")} + (LuaApi.lua_type(L, 1) == LuaApi.LUA_TNUMBER ? LuaArgs.Number(v) : LuaArgs.Describe(L, 1)) + {Code.Lit(" is not a value of " + shortName)});\n");
            sb.Append("            LuaApi.lua_pushnumber(L, v);\n            return 1;\n        }\n\n");
            sb.Append("        [UnmanagedCallersOnly]\n        static int GetName(IntPtr L)\n        {\n");
            sb.Append("            if (!LuaArgs.TryNumber(L, 1, out var v)) { LuaApi.lua_pushnil(L); return 1; }\n");
            sb.Append("            string? name = (long)v switch\n            {\n");
            // Enum members may share a value, and a second switch arm for it would not compile.
            // Grouping leaves one arm per value, and the first declared name is the one returned.
            foreach (var g in fields.GroupBy(f => unchecked(Convert.ToInt64(f.ConstantValue, CultureInfo.InvariantCulture))))
                sb.Append($"                {g.Key.ToString(CultureInfo.InvariantCulture)}L => {Code.Lit(g.First().Name)},\n");
            sb.Append("                _ => null,\n            };\n");
            // The cast above cuts off fractions, so 1.5 would find the name of 1. Comparing with
            // the floor turns that case into nil.
            sb.Append("            LuaApi.lua_pushstring(L, v == global::System.Math.Floor(v) ? name : null);\n            return 1;\n        }\n\n");
            sb.Append("        public static void Register(LuaState state)\n        {\n");
            sb.Append($"            state.Classes.RegisterEnum({Code.Lit(path)}, new string[] {{ {names} }}, new double[] {{ {values} }}, &FromInt, &GetName);\n");
            sb.Append("        }\n    }\n");

            doc.Append("\n## ").Append(path).Append(" (enum").Append(e.IsFlags ? ", flags" : "").Append(")\n\n");
            var about = DocComments.Summary(type);
            if (about.Length > 0) doc.Append(about).Append("\n\n");
            foreach (var f in fields)
                doc.Append("- `").Append(path).Append('.').Append(f.Name).Append("` = ").Append(Convert.ToInt64(f.ConstantValue, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)).Append(DocComments.Suffix(f)).Append('\n');
            doc.Append("- `").Append(path).Append(".FromInt(value)`: the value when it is one of the enum's (an error otherwise)\n");
            doc.Append("- `").Append(path).Append(".GetName(value)`: the value's name, or nil\n");
            doc.Append("- arguments and members of this type take a value or its name as a string\n");
        }

        // -- classes and structs --

        public void EmitClass(StringBuilder sb)
        {
            // The nearest bound ancestor becomes the Lua base, passing over unbound classes
            // between. Members of those skipped classes are not added here, as GetMembers below
            // lists only what the type itself declares.
            INamedTypeSymbol? boundBase = null;
            for (var b = type.BaseType; b != null; b = b.BaseType)
                if (TypeInfo.LuaPath(b) != null) { boundBase = b; break; }

            var body = new StringBuilder();
            var docLines = new List<string>();

            var members = type.GetMembers().Where(m => MemberAttr(m) != null).ToList();

            // constructors
            var ctors = members.OfType<IMethodSymbol>().Where(m => m.MethodKind == MethodKind.Constructor && Usable(m)).ToList();
            // An abstract type gets no New even when its constructors are selected, because new on
            // it would not compile.
            if (ctors.Count > 0 && !type.IsAbstract)
            {
                var f = NextFn("New", "New");
                // The constructors share one wrapper as overloads. The result type is given
                // explicitly, since a constructor symbol has a void return type.
                EmitCallable(body, f, ctors, isStatic: true, member: shortName + ".New", call: (m, args) => $"new {typeName}({args})", returns: m => TypeInfo.Of(type));
                reg.Append($"            b.Constructor(&{f});\n");
                foreach (var c in ctors) docLines.Add($"- `{path}.New({Params(c)})` → {TypeInfo.Of(type).LuaName} (also `{path}(...)`)" + DocComments.Suffix(c));
            }

            // methods grouped by Lua name
            var methods = members.OfType<IMethodSymbol>().Where(m => m.MethodKind == MethodKind.Ordinary && Usable(m));
            // Grouping is by Lua name, so two C# methods given the same name become overloads of
            // one function; the call text still uses the C# name of the chosen one. Static and
            // instance methods are kept apart because an instance call has self at stack index 1
            // and its arguments start at 2.
            foreach (var group in methods.GroupBy(m => (LuaName(m, MemberAttr(m)!), m.IsStatic)))
            {
                var list = group.ToList();
                var name = group.Key.Item1;
                bool isStatic = group.Key.IsStatic;
                var f = NextFn(isStatic ? "S" : "M", name);
                EmitCallable(body, f, list, isStatic, shortName + "." + name,
                    (m, args) => isStatic ? $"{typeName}.{m.Name}({args})" : $"self.{m.Name}({args})",
                    m => TypeInfo.Of(m.ReturnType));
                // One marked overload is enough to ask for the direct entry. If the shape does not
                // fit, the problem is reported and the ordinary registration below still happens.
                if (list.Any(m => MemberAttr(m)!.Leaf))
                {
                    if (!isStatic || list.Count != 1 || !DirectShape(list[0], out var result))
                        Report(list[0], "Leaf applies to a static method without overloads whose arguments are numbers and whose result is a number, a boolean or nothing");
                    else
                    {
                        var d = NextFn("D", name);
                        // The ordinary wrapper is registered together with the direct entry, so
                        // both must exist for a leaf method.
                        var entry = EmitDirectEntry(body, d, list[0], shortName + "." + name);
                        reg.Append($"            b.StaticDirectMethod({Code.Lit(name)}, &{f}, {entry}, {list[0].Parameters.Length}, DirectResult.{result});\n");
                        // Jumps over the ordinary registration, which would bind the same name a
                        // second time, but keeps the documentation step.
                        goto documented;
                    }
                }
                reg.Append(isStatic ? $"            b.StaticMethod({Code.Lit(name)}, &{f});\n" : $"            b.Method({Code.Lit(name)}, &{f});\n");
            documented:
                foreach (var m in list)
                {
                    var ret = m.ReturnsVoid ? "" : " → " + TypeInfo.Of(m.ReturnType).LuaName;
                    // Out and ref parameters come back as extra results after the return value.
                    // For bool TryGet(string key, out int value) the line ends in "→ boolean,
                    // number"; a void method with one out int shows only "→ number".
                    var outs = string.Join(", ", m.Parameters.Where(p => p.RefKind != RefKind.None).Select(p => TypeInfo.Of(p.Type).LuaName));
                    if (outs.Length > 0) ret += (ret.Length > 0 ? ", " : " → ") + outs;
                    docLines.Add((isStatic ? $"- `{path}.{name}({Params(m)})`{ret}" : $"- `obj:{name}({Params(m)})`{ret}") + DocComments.Suffix(m));
                }
            }

            // fields, properties, events
            foreach (var m in members)
            {
                // Not null here, because members was filtered by the same test. Methods match no
                // case of the switch; they were handled above.
                var attr = MemberAttr(m)!;
                var name = LuaName(m, attr);
                switch (m)
                {
                    case IFieldSymbol f:
                        // Readonly and const fields get no setter, since the generated assignment
                        // would not compile.
                        EmitData(body, m, name, TypeInfo.Of(f.Type), f.IsStatic, canRead: true,
                            canWrite: !f.IsReadOnly && !f.IsConst && !IsReadOnlyAttr(attr), docLines);
                        break;
                    case IPropertySymbol p when !p.IsIndexer:
                        // Each accessor is judged by its own accessibility, so a public property
                        // with a private set is read-only in Lua. An init accessor counts as not
                        // writable, because it can be assigned only during construction.
                        EmitData(body, m, name, TypeInfo.Of(p.Type), p.IsStatic,
                            canRead: p.GetMethod != null && p.GetMethod.DeclaredAccessibility == Accessibility.Public,
                            canWrite: p.SetMethod != null && p.SetMethod.DeclaredAccessibility == Accessibility.Public && !p.SetMethod.IsInitOnly && !IsReadOnlyAttr(attr),
                            docLines);
                        break;
                    case IPropertySymbol ip:
                        Fail(ip, "indexers are not bound");
                        break;
                    case IEventSymbol e:
                        EmitEvent(body, e, name, docLines);
                        break;
                }
            }

            // The wrappers come first and Register last. Begin must be the first statement in it,
            // as it yields the b that the collected lines call.
            sb.Append($"    internal static unsafe class {cls}\n    {{\n");
            sb.Append(body);
            sb.Append("        public static void Register(LuaState state)\n        {\n");
            sb.Append($"            var b = state.Classes.Begin(typeof({typeName}), {Code.Lit(path)}, {(boundBase == null ? "null" : $"typeof({boundBase.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat)})")});\n");
            sb.Append(reg);
            sb.Append("        }\n    }\n");

            doc.Append("\n## ").Append(path).Append(isStruct ? " (struct)" : type.IsStatic ? " (static class)" : " (class)");
            if (boundBase != null) doc.Append(", base `").Append(TypeInfo.LuaPath(boundBase)).Append('`');
            doc.Append("\n\n");
            var about = DocComments.Summary(type);
            if (about.Length > 0) doc.Append(about).Append("\n\n");
            if (docLines.Count == 0) doc.Append("- (the type only)\n");
            foreach (var l in docLines) doc.Append(l).Append('\n');
        }

        /// <summary>
        /// Checks that a method can be bound and reports the first reason against it. The methods
        /// query in EmitClass is lazy and runs this test while it is enumerated, so enumerating it
        /// twice would report twice.
        /// </summary>
        bool Usable(IMethodSymbol m)
        {
            if (m.DeclaredAccessibility != Accessibility.Public) { Fail(m, "only public members can be bound"); return false; }
            if (m.IsGenericMethod) { Fail(m, "generic methods are not bound"); return false; }
            foreach (var p in m.Parameters)
            {
                var t = TypeInfo.Of(p.Type);
                if (t.Kind == Kind.Unsupported || t.Kind == Kind.Void) { Fail(m, $"parameter {p.Name} of type {p.Type.ToDisplayString()} cannot cross to Lua"); return false; }
                if (p.IsParams && !(p.Type is IArrayTypeSymbol)) { Fail(m, "params collections other than arrays are not bound"); return false; }
                // Ref and out are allowed, because their values are returned as extra results; in
                // and ref readonly are refused.
                if (p.RefKind == RefKind.In || p.RefKind == RefKind.RefReadOnlyParameter) { Fail(m, "in parameters are not bound"); return false; }
            }
            // A return by reference is refused even when the type itself could cross.
            if (!m.ReturnsVoid && (m.ReturnsByRef || m.ReturnsByRefReadonly || TypeInfo.Of(m.ReturnType).Kind == Kind.Unsupported))
            {
                Fail(m, $"return type {m.ReturnType.ToDisplayString()} cannot cross to Lua");
                return false;
            }
            return true;
        }

        /// <summary>
        /// Out parameters are left out because a script does not pass them. A method taking a
        /// string key and an int count with a default reads "key: string, count: number
        /// (optional)".
        /// </summary>
        static string Params(IMethodSymbol m)
            => string.Join(", ", m.Parameters.Where(p => p.RefKind != RefKind.Out).Select(p =>
                p.Name + ": " + TypeInfo.Of(p.Type).LuaName + (p.IsParams ? "..." : "") + (p.HasExplicitDefaultValue ? " (optional)" : "")));

        // -- methods and constructors --

        void EmitCallable(StringBuilder sb, string f, List<IMethodSymbol> overloads, bool isStatic, string member,
            Func<IMethodSymbol, string, string> call, Func<IMethodSymbol, TypeInfo> returns)
        {
            // Number of stack slots before the first argument: with self at 1, argument 1 of an
            // instance method is at index 2; for a static one it is at index 1.
            int offset = isStatic ? 0 : 1;
            sb.Append("        [UnmanagedCallersOnly]\n");
            // Instance wrappers receive the object's handle as a second parameter, which EmitSelf
            // uses; static ones take only the state.
            sb.Append(isStatic ? $"        static int {f}(IntPtr L)\n" : $"        static int {f}(IntPtr L, IntPtr __h)\n");
            // The attribute and signature are already written at this point, so EmitEarly must
            // append nothing when it returns false; the ordinary body then follows the same
            // header.
            if (overloads.Count == 1 && EmitEarly(sb, overloads[0], offset, isStatic, member, call, returns)) return;
            sb.Append("        {\n            try\n            {\n");
            if (!isStatic) EmitSelf(sb, "                ", member);
            // The argument count matters to overloads, defaults and params only: a plain call skips reading it.
            if (overloads.Count > 1 || overloads[0].Parameters.Any(p => p.HasExplicitDefaultValue || p.IsParams))
                sb.Append($"                int __n = LuaApi.lua_gettop(L) - {offset};\n");
            if (overloads.Count == 1)
            {
                EmitBody(sb, "                ", overloads[0], offset, member, call, returns);
            }
            else
            {
                // Overloads are tried from the lowest sum of parameter ranks upwards, and ties
                // keep declaration order, so the choice is the same on each build. Out parameters
                // do not count, as no argument matches them.
                var sorted = overloads
                    .Select((m, i) => (m, i, score: m.Parameters.Where(p => p.RefKind != RefKind.Out).Sum(p => Code.Rank(TypeInfo.Of(p.Type)))))
                    .OrderBy(x => x.score).ThenBy(x => x.i).Select(x => x.m).ToList();
                // The strict tests of the whole group come before any lenient one. Otherwise an
                // early overload that accepts an argument by conversion would hide a later one
                // that matches exactly.
                foreach (var strict in new[] { true, false })
                {
                    foreach (var m in sorted)
                    {
                        sb.Append($"                if ({Match(m, offset, strict)})\n                {{\n");
                        EmitBody(sb, "                    ", m, offset, member, call, returns);
                        sb.Append("                }\n");
                    }
                }
                // An argument count only one overload takes: convert with errors naming the argument.
                foreach (var m in sorted)
                {
                    var ins = m.Parameters.Where(p => p.RefKind != RefKind.Out).ToList();
                    if (ins.Any(p => p.HasExplicitDefaultValue || p.IsParams)) continue;
                    int k = ins.Count;
                    // Take overloads (number), (string) and (number, number). Two arguments fit
                    // only the last, so it is run and its reads name the bad argument. One
                    // argument fits two of them, so no block is written and a mismatch ends in
                    // OverloadError.
                    bool unique = sorted.Count(o => Accepts(o, k)) == 1;
                    if (!unique) continue;
                    sb.Append($"                if (__n == {k})\n                {{\n");
                    EmitBody(sb, "                    ", m, offset, member, call, returns);
                    sb.Append("                }\n");
                }
                sb.Append($"                return LuaArgs.OverloadError(L, {Code.Lit(member)}, {offset + 1});\n");
            }
            // The catch encloses self, reads, call and pushes, so a managed exception becomes a
            // Lua error carrying the member name.
            sb.Append($"            }}\n            catch (Exception e) {{ return LuaErrors.Push(L, {Code.Lit(member)}, e); }}\n        }}\n\n");
        }

        /// <summary>
        /// The body of a single method whose arguments are all read early (see <see cref="FastPath"/>) and
        /// whose result, if any, is pushed late; false (nothing written) for any other shape. When an early
        /// read fails, the ordinary reads run inside the try and name the argument.
        /// </summary>
        bool EmitEarly(StringBuilder sb, IMethodSymbol m, int offset, bool isStatic, string member,
            Func<IMethodSymbol, string, string> call, Func<IMethodSymbol, TypeInfo> returns)
        {
            // A constructor symbol counts as returning void, so the code below would drop the new
            // object.
            if (m.MethodKind == MethodKind.Constructor) return false;
            var ps = m.Parameters;
            // Optional and params arguments depend on the argument count, and ref or out values
            // must be pushed back; this path does neither.
            if (ps.Any(p => p.RefKind != RefKind.None || p.IsParams || p.HasExplicitDefaultValue)) return false;
            var reads = new List<string>();
            var args = new List<string>();
            for (int i = 0; i < ps.Length; i++)
            {
                var t = TypeInfo.Of(ps[i].Type);
                var local = "__v" + i.ToString(CultureInfo.InvariantCulture);
                // The first argument of an instance method is read from index 2. A null here means
                // the type has no early read, and the whole method goes the ordinary way.
                var read = FastPath.PreRead(t, (offset + 1 + i).ToString(CultureInfo.InvariantCulture), local, "__ok");
                if (read == null) return false;
                reads.Add(read);
                args.Add(FastPath.FromLocal(t, local));
            }
            TypeInfo? rt = m.ReturnsVoid ? null : returns(m);
            // The last way out. Up to this point only local lists were filled, so returning false
            // leaves the output untouched.
            if (rt != null && !FastPath.PushesAfter(rt)) return false;
            if (rt != null) code.Use(rt);
            sb.Append("        {\n");
            if (reads.Count > 0)
            {
                sb.Append("            bool __ok = true;\n");
                foreach (var r in reads) sb.Append("            ").Append(r).Append('\n');
            }
            // Declared outside the try so that it can still be pushed after the block. The catch
            // returns, so the push is reached only when the call assigned it.
            if (rt != null) sb.Append($"            {FastPath.ResultLocalType(rt)} __r;\n");
            sb.Append("            try\n            {\n");
            if (!isStatic) EmitSelf(sb, "                ", member);
            if (reads.Count > 0)
            {
                // The ordinary body ends with its own return, so it never runs on into the fast
                // call below it, and the method is not called twice.
                sb.Append("                if (!__ok)\n                {\n");
                EmitBody(sb, "                    ", m, offset, member, call, returns);
                sb.Append("                }\n");
            }
            var callExpr = call(m, string.Join(", ", args));
            sb.Append(rt != null ? $"                __r = {FastPath.ToResultLocal(rt, callExpr)};\n" : $"                {callExpr};\n");
            sb.Append($"            }}\n            catch (Exception e) {{ return LuaErrors.Push(L, {Code.Lit(member)}, e); }}\n");
            if (rt != null) sb.Append("            ").Append(FastPath.PushLocal(rt, "__r")).Append("\n            return 1;\n");
            else sb.Append("            return 0;\n");
            sb.Append("        }\n\n");
            return true;
        }

        /// <summary>Up to eight number parameters (no defaults, no refs) and no result, a number or a boolean.</summary>
        static bool DirectShape(IMethodSymbol m, out string result)
        {
            // This text becomes the name of a DirectResult member in the registration line, so
            // None, Boolean and Number must match that enum.
            result = "None";
            if (m.Parameters.Length > 8) return false;
            // A single parameter that is not a plain number by value rules the method out.
            foreach (var p in m.Parameters)
                if (p.RefKind != RefKind.None || p.IsParams || p.HasExplicitDefaultValue || !IsPlainNumber(p.Type)) return false;
            if (m.ReturnsVoid) return true;
            if (m.ReturnsByRef || m.ReturnsByRefReadonly) return false;
            if (m.ReturnType.SpecialType == SpecialType.System_Boolean) { result = "Boolean"; return true; }
            if (IsPlainNumber(m.ReturnType)) { result = "Number"; return true; }
            return false;
        }

        /// <summary>
        /// Char and decimal are classified as numbers too, yet are excluded here; other integer
        /// types, float and double pass.
        /// </summary>
        static bool IsPlainNumber(ITypeSymbol t)
        {
            var k = TypeInfo.Of(t).Kind;
            return (k == Kind.Number || k == Kind.Integer) && t.SpecialType != SpecialType.System_Char && t.SpecialType != SpecialType.System_Decimal;
        }

        /// <summary>
        /// The FFI entry of a leaf method: the numbers as doubles, a status slot last, the result as a
        /// double; it counts as a direct call while it runs. Returns the expression of its address.
        /// </summary>
        string EmitDirectEntry(StringBuilder sb, string f, IMethodSymbol m, string member)
        {
            var ps = new List<string>();
            var args = new List<string>();
            for (int i = 0; i < m.Parameters.Length; i++)
            {
                ps.Add("double a" + i.ToString(CultureInfo.InvariantCulture));
                var pt = m.Parameters[i].Type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
                // Arguments arrive as doubles and are cast to the declared type, so an int second
                // parameter is passed as (int)a1. A double needs no cast.
                args.Add(m.Parameters[i].Type.SpecialType == SpecialType.System_Double ? "a" + i : $"({pt})a{i}");
            }
            // Has to stay last among the parameters, because the address type below lists int*
            // after the doubles.
            ps.Add("int* __st");
            var call = $"{typeName}.{m.Name}({string.Join(", ", args)})";
            sb.Append("        [UnmanagedCallersOnly]\n");
            // Enter stands before the try and Exit in its finally, so the two stay paired when the
            // method throws.
            sb.Append($"        static double {f}({string.Join(", ", ps)})\n        {{\n            LuaDirect.Enter();\n            try\n            {{\n");
            if (m.ReturnsVoid) sb.Append($"                {call};\n                return 0;\n");
            else if (m.ReturnType.SpecialType == SpecialType.System_Boolean) sb.Append($"                return {call} ? 1 : 0;\n");
            else sb.Append($"                return (double)({call});\n");
            sb.Append($"            }}\n            catch (Exception e) {{ return LuaDirect.Fail(__st, {Code.Lit(member)}, e); }}\n");
            sb.Append("            finally { LuaDirect.Exit(); }\n        }\n\n");
            // Must repeat the signature written above, with the return type last: two parameters
            // give delegate* unmanaged<double, double, int*, double>. A mismatch would make the
            // generated address expression fail to compile.
            var types = string.Join(", ", m.Parameters.Select(_ => "double").Concat(new[] { "int*", "double" }));
            return $"(IntPtr)(delegate* unmanaged<{types}>)&{f}";
        }

        /// <summary>
        /// Counts only what a script passes, so out parameters are ignored. A method (a, b = 2)
        /// accepts 1 or 2 arguments; with a params array there is no upper limit.
        /// </summary>
        static bool Accepts(IMethodSymbol m, int n)
        {
            var ins = m.Parameters.Where(p => p.RefKind != RefKind.Out).ToList();
            int required = ins.Count(p => !p.HasExplicitDefaultValue && !p.IsParams);
            return n >= required && (ins.Any(p => p.IsParams) || n <= ins.Count);
        }

        /// <summary>
        /// Builds the condition under which an overload is chosen. With one required and one
        /// optional parameter it reads: __n &gt;= 1, __n &lt;= 2, the check of the first, then (__n
        /// &lt;= 1 || the check of the second), so a missing optional argument is not tested.
        /// </summary>
        string Match(IMethodSymbol m, int offset, bool strict)
        {
            var ins = m.Parameters.Where(p => p.RefKind != RefKind.Out).ToList();
            int required = ins.Count(p => !p.HasExplicitDefaultValue && !p.IsParams);
            bool open = ins.Any(p => p.IsParams);
            var parts = new List<string> { $"__n >= {required}" };
            if (!open) parts.Add($"__n <= {ins.Count}");
            for (int i = 0; i < ins.Count; i++)
            {
                // The elements of a params array are not tested for the choice; a wrong one shows
                // up when EmitBody reads it.
                if (ins[i].IsParams) break;
                var t = TypeInfo.Of(ins[i].Type);
                var idx = (offset + 1 + i).ToString(CultureInfo.InvariantCulture);
                var check = strict ? code.Strict(t, idx) : code.Lenient(t, idx);
                // A check that accepts anything adds no condition.
                if (check == "true") continue;
                parts.Add(i < required ? check : $"(__n <= {i} || {check})");
            }
            return string.Join(" && ", parts);
        }

        void EmitBody(StringBuilder sb, string ind, IMethodSymbol m, int offset, string member,
            Func<IMethodSymbol, string, string> call, Func<IMethodSymbol, TypeInfo> returns)
        {
            // Writes the locals and reads in parameter order, then the call, the pushes and a
            // return of the result count. The text ends in that return, and callers rely on it. A
            // variable __n must be in scope if a parameter is optional or params.
            var args = new List<string>();
            // Counts only parameters that take a Lua argument. In (out int a, int b) the local of
            // b is p1, but it is argument 1.
            int luaArg = 0;
            var outs = new List<(string local, TypeInfo t)>();
            for (int i = 0; i < m.Parameters.Length; i++)
            {
                var p = m.Parameters[i];
                var t = TypeInfo.Of(p.Type);
                var local = "p" + i.ToString(CultureInfo.InvariantCulture);
                sb.Append(ind).Append($"{p.Type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat)} {local} = default!;\n");
                if (p.RefKind == RefKind.Out)
                {
                    args.Add("out " + local);
                    outs.Add((local, t));
                    continue;
                }
                int argNo = ++luaArg;
                var idx = (offset + argNo).ToString(CultureInfo.InvariantCulture);
                if (p.IsParams)
                {
                    var el = TypeInfo.Of(((IArrayTypeSymbol)p.Type).ElementType);
                    // The array takes the arguments from this position on: with argNo 2 and four
                    // arguments it has two elements. Max covers the case where earlier optional
                    // arguments were also left out and the difference is negative.
                    sb.Append(ind).Append($"{local} = new {el.Name}[Math.Max(0, __n - {argNo - 1})];\n");
                    sb.Append(ind).Append($"for (int __i = 0; __i < {local}.Length; __i++)\n").Append(ind).Append("{\n");
                    sb.Append(ind).Append($"    {el.Name} __e = default!;\n");
                    // The stack index moves with the loop, but the argument number handed over
                    // stays that of the first element.
                    code.Read(sb, ind + "    ", el, "__e", $"{idx} + __i", argNo, member);
                    sb.Append(ind).Append($"    {local}[__i] = __e;\n").Append(ind).Append("}\n");
                    args.Add(local);
                    continue;
                }
                if (p.HasExplicitDefaultValue)
                {
                    // Absent and nil arguments both take the default. LUA_TNONE is -1 and LUA_TNIL
                    // is 0, hence the comparison with <=.
                    sb.Append(ind).Append($"if (__n < {argNo} || LuaApi.lua_type(L, {idx}) <= LuaApi.LUA_TNIL) {local} = {Code.DefaultLiteral(p)};\n");
                    sb.Append(ind).Append("else\n").Append(ind).Append("{\n");
                    code.Read(sb, ind + "    ", t, local, idx, argNo, member);
                    sb.Append(ind).Append("}\n");
                }
                else code.Read(sb, ind, t, local, idx, argNo, member);
                // A ref parameter is both read from Lua and returned to it, so it also joins outs.
                if (p.RefKind == RefKind.Ref) { args.Add("ref " + local); outs.Add((local, t)); }
                else args.Add(local);
            }
            var callExpr = call(m, string.Join(", ", args));
            bool ctor = m.MethodKind == MethodKind.Constructor;
            int count = outs.Count;
            // A constructor is tested separately because its symbol reports void although it
            // yields an object.
            if (ctor || !m.ReturnsVoid)
            {
                var rt = returns(m);
                code.Use(rt);
                sb.Append(ind).Append($"var __result = {callExpr};\n");
                // Asks for room for the result and the extra values together before the first
                // push. A single result needs no request.
                if (outs.Count > 0) sb.Append(ind).Append($"LuaApi.lua_checkstack(L, {outs.Count + 1});\n");
                sb.Append(ind).Append(code.Push(rt, "__result")).Append('\n');
                count++;
            }
            else
            {
                sb.Append(ind).Append(callExpr).Append(";\n");
                if (outs.Count > 0) sb.Append(ind).Append($"LuaApi.lua_checkstack(L, {outs.Count});\n");
            }
            // Pushed after the return value, in parameter order; the reference built in EmitClass
            // lists them the same way. A bool method with one out parameter therefore returns 2
            // values.
            foreach (var (local, t) in outs) sb.Append(ind).Append(code.Push(t, local)).Append('\n');
            sb.Append(ind).Append($"return {count};\n");
        }

        /// <summary>Resolves self from the handle at 1: given as the parameter __h (member functions) or read here.</summary>
        void EmitSelf(StringBuilder sb, string ind, string member, bool hasHandle = true)
        {
            // Add and remove functions receive only the state, so they fetch the handle from index
            // 1 themselves. Other callers already have __h as a parameter, and declaring it again
            // would not compile.
            if (!hasHandle) sb.Append(ind).Append("var __h = VexaLua.vexa_tohandle(L, 1);\n");
            if (isStruct)
            {
                // The zero test comes first because GCHandle.FromIntPtr throws on a zero pointer.
                // A handle to an object of another type gives the same self error.
                sb.Append(ind).Append($"if (__h == IntPtr.Zero || GCHandle.FromIntPtr(__h).Target is not object __box || __box is not {typeName}) return LuaArgs.SelfError(L, {Code.Lit(member)}, {Code.Lit(shortName)});\n");
                // self is a reference into the box, so setters and mutating methods change the
                // object Lua holds. A plain cast would copy the struct and lose the change.
                sb.Append(ind).Append($"ref {typeName} self = ref System.Runtime.CompilerServices.Unsafe.Unbox<{typeName}>(__box);\n");
            }
            else
            {
                // Inline rather than a shared generic helper: the type test against a known class is a compare.
                sb.Append(ind).Append($"if (__h == IntPtr.Zero || GCHandle.FromIntPtr(__h).Target is not {typeName} self) return LuaArgs.SelfError(L, {Code.Lit(member)}, {Code.Lit(shortName)});\n");
                // IsDestroyed itself stays readable: it is how a script asks.
                if (destroyable && !member.EndsWith(".IsDestroyed", StringComparison.Ordinal))
                    sb.Append(ind).Append($"if (LuaObjects.IsDestroyed(self)) return LuaArgs.DestroyedError(L, {Code.Lit(member)}, {Code.Lit(shortName)});\n");
            }
        }

        // -- fields, properties --

        void EmitData(StringBuilder sb, ISymbol m, string name, TypeInfo t, bool isStatic, bool canRead, bool canWrite, List<string> docLines)
        {
            // Shared by fields and properties: writes a getter, a setter or both, and one
            // documentation line. The caller works out canRead and canWrite, and a member that
            // cannot cross is skipped before any text is written.
            if (m.DeclaredAccessibility != Accessibility.Public) { Fail(m, "only public members can be bound"); return; }
            if (t.Kind == Kind.Unsupported || t.Kind == Kind.Void) { Fail(m, $"type {((m as IFieldSymbol)?.Type ?? ((IPropertySymbol)m).Type).ToDisplayString()} cannot cross to Lua"); return; }
            var member = shortName + "." + name;
            var owner = isStatic ? typeName : "self";
            // A writable delegate member is shown to Lua as a list with Add and Remove rather than
            // as a function. A read-only one goes through the ordinary getter.
            bool handlerList = t.Kind == Kind.Delegate && canWrite;
            if (canRead || handlerList)
            {
                var g = NextFn("G", name);
                sb.Append("        [UnmanagedCallersOnly]\n");
                // A handler list pushes a proxy and not a value, so it never takes the late push.
                bool late = !handlerList && FastPath.PushesAfter(t);
                if (late) code.Use(t);
                sb.Append($"        static int {g}(IntPtr L, IntPtr __h)\n        {{\n");
                if (late) sb.Append($"            {FastPath.ResultLocalType(t)} __r;\n");
                sb.Append("            try\n            {\n");
                if (!isStatic) EmitSelf(sb, "                ", member);
                if (late)
                {
                    // The value is pushed after the try block, where the push is an inlined call.
                    sb.Append($"                __r = {FastPath.ToResultLocal(t, $"{owner}.{m.Name}")};\n");
                    sb.Append($"            }}\n            catch (Exception e) {{ return LuaErrors.Push(L, {Code.Lit(member)}, e); }}\n");
                    sb.Append("            ").Append(FastPath.PushLocal(t, "__r")).Append("\n            return 1;\n        }\n\n");
                }
                else if (handlerList)
                {
                    var add = NextFn("A", name);
                    var rem = NextFn("R", name);
                    sb.Append($"                LuaHandlerLists.PushProxy(L, {(isStatic ? 0 : 1)}, &{add}, &{rem}, {Code.Lit(member)});\n");
                    // The getter's try block is still open here, so the two functions become
                    // static local functions inside it, where their addresses can be taken.
                    // Combine accepts a null first operand, so adding to an empty member works,
                    // and Remove returns null once the last handler is gone.
                    EmitAddRemove(sb, add, rem, member, isStatic, t,
                        d => $"{owner}.{m.Name} = ({t.Name})Delegate.Combine({owner}.{m.Name}, {d})!;",
                        d => $"{owner}.{m.Name} = ({t.Name})Delegate.Remove({owner}.{m.Name}, {d})!;");
                }
                else sb.Append("                ").Append(code.Push(t, $"{owner}.{m.Name}")).Append('\n');
                // Closes the try for the two other shapes; the late shape has already written its
                // own ending.
                if (!late) sb.Append($"                return 1;\n            }}\n            catch (Exception e) {{ return LuaErrors.Push(L, {Code.Lit(member)}, e); }}\n        }}\n\n");
                reg.Append(isStatic ? $"            b.StaticGetter({Code.Lit(name)}, &{g});\n" : $"            b.Getter({Code.Lit(name)}, &{g});\n");
            }
            if (canWrite)
            {
                // In setters the assigned value is at stack index 3, which is why the reads below
                // use that index.
                var s = NextFn("W", name);
                sb.Append("        [UnmanagedCallersOnly]\n");
                // Numbers, booleans and value types are read before the try block (see FastPath).
                var early = handlerList ? null : FastPath.PreRead(t, "3", "__v", "__ok");
                sb.Append($"        static int {s}(IntPtr L, IntPtr __h)\n        {{\n");
                if (early != null) sb.Append("            bool __ok = true;\n            ").Append(early).Append('\n');
                sb.Append("            try\n            {\n");
                if (!isStatic) EmitSelf(sb, "                ", member);
                // Covers obj.X = obj.X + f: the getter's proxy comes back as the value, and
                // returning here keeps the handlers. Any other value goes on to the read below and
                // replaces the member.
                if (handlerList) sb.Append("                if (LuaHandlerLists.IsProxy(L, 3)) return 0;\n");
                if (early != null)
                {
                    // The fast assignment returns at once. When the early read failed, control
                    // reaches the ordinary read, which looks at the same index and names the
                    // argument as 1.
                    sb.Append("                if (__ok)\n                {\n");
                    sb.Append($"                    {owner}.{m.Name} = {FastPath.FromLocal(t, "__v")};\n                    return 0;\n                }}\n");
                }
                sb.Append($"                {t.Name} value = default!;\n");
                code.Read(sb, "                ", t, "value", "3", 1, member);
                sb.Append($"                {owner}.{m.Name} = value;\n");
                sb.Append($"                return 0;\n            }}\n            catch (Exception e) {{ return LuaErrors.Push(L, {Code.Lit(member)}, e); }}\n        }}\n\n");
                reg.Append(isStatic ? $"            b.StaticSetter({Code.Lit(name)}, &{s});\n" : $"            b.Setter({Code.Lit(name)}, &{s});\n");
            }
            var where = isStatic ? path + "." + name : "obj." + name;
            var access = handlerList ? "handler list of " + Signature(t) + " (Add, Remove, +, -; assigning a function replaces the handlers, nil clears them)"
                : t.LuaName + (canRead && canWrite ? " (read, write)" : canRead ? " (read)" : " (write)");
            docLines.Add($"- `{where}`: {access}" + DocComments.Suffix(m));
        }

        /// <summary>
        /// Outside its class an event allows only += and -=, so there is no read or replacement as
        /// for a delegate field. Lua gets a getter that pushes the proxy and a setter that rejects
        /// real assignments.
        /// </summary>
        void EmitEvent(StringBuilder sb, IEventSymbol e, string name, List<string> docLines)
        {
            var t = TypeInfo.Of(e.Type);
            if (e.DeclaredAccessibility != Accessibility.Public) { Fail(e, "only public members can be bound"); return; }
            if (t.Kind != Kind.Delegate) { Fail(e, $"event type {e.Type.ToDisplayString()} cannot cross to Lua"); return; }
            var member = shortName + "." + name;
            var g = NextFn("G", name);
            var add = NextFn("A", name);
            var rem = NextFn("R", name);
            var owner = e.IsStatic ? typeName : "self";
            sb.Append("        [UnmanagedCallersOnly]\n");
            sb.Append($"        static int {g}(IntPtr L, IntPtr __h)\n        {{\n            try\n            {{\n");
            if (!e.IsStatic) EmitSelf(sb, "                ", member);
            sb.Append($"                LuaHandlerLists.PushProxy(L, {(e.IsStatic ? 0 : 1)}, &{add}, &{rem}, {Code.Lit(member)});\n");
            sb.Append($"                return 1;\n            }}\n            catch (Exception e) {{ return LuaErrors.Push(L, {Code.Lit(member)}, e); }}\n        }}\n\n");
            // Here the getter is already closed, so add and remove become ordinary static methods
            // of the wrapper class.
            EmitAddRemove(sb, add, rem, member, e.IsStatic, t, d => $"{owner}.{e.Name} += {d};", d => $"{owner}.{e.Name} -= {d};");
            // obj.Event = obj.Event + f: the + already added f; assigning the proxy back does nothing.
            var w = NextFn("W", name);
            sb.Append("        [UnmanagedCallersOnly]\n");
            sb.Append($"        static int {w}(IntPtr L, IntPtr __h)\n        {{\n");
            sb.Append("            if (LuaHandlerLists.IsProxy(L, 3)) return 0;\n");
            sb.Append($"            return LuaErrors.Push(L, {Code.Lit(member + ": an event takes handlers through Add and Remove (or + and -)")});\n        }}\n\n");
            reg.Append(e.IsStatic ? $"            b.StaticGetter({Code.Lit(name)}, &{g});\n" : $"            b.Getter({Code.Lit(name)}, &{g});\n");
            // Registered although events cannot be assigned: it lets the proxy written back by +
            // or - pass, and gives other assignments a message that names the right way.
            reg.Append(e.IsStatic ? $"            b.StaticSetter({Code.Lit(name)}, &{w});\n" : $"            b.Setter({Code.Lit(name)}, &{w});\n");
            docLines.Add($"- `{(e.IsStatic ? path : "obj")}.{name}`: event, handler list of {Signature(t)} (Add, Remove, +, -)" + DocComments.Suffix(e));
        }

        void EmitAddRemove(StringBuilder sb, string add, string rem, string member, bool isStatic, TypeInfo t,
            Func<string, string> addStmt, Func<string, string> removeStmt)
        {
            // The id becomes part of the name Make_ plus id, which must agree with the index the
            // generator uses when it writes the factories from code.Delegates.
            int id = code.DelegateId(t);
            foreach (var (f, isAdd) in new[] { (add, true), (rem, false) })
            {
                sb.Append("        [UnmanagedCallersOnly]\n");
                sb.Append($"        static int {f}(IntPtr L)\n        {{\n            try\n            {{\n");
                if (!isStatic) EmitSelf(sb, "                ", member, hasHandle: false);
                // The object is at index 1 and the handler at 2, but the error counts it as
                // argument 1. Nil is refused as well.
                sb.Append($"                if (LuaApi.lua_type(L, 2) != LuaApi.LUA_TFUNCTION) return LuaArgs.ArgError(L, {Code.Lit(member + (isAdd ? ":Add" : ":Remove"))}, 1, 2, \"function\");\n");
                if (isAdd)
                {
                    // The factory passed here wraps the Lua function in a delegate of the member's
                    // type.
                    sb.Append($"                var d = LuaDelegates.FromFunction<{t.Name}>(L, 2, {code.DelegateClass}.Make_{id});\n");
                    sb.Append("                ").Append(addStmt("d")).Append('\n');
                }
                else
                {
                    // Removing needs the delegate that already stands for this function, so none
                    // is created. If there is none, the call does nothing and raises no error.
                    sb.Append($"                var d = LuaDelegates.Existing<{t.Name}>(L, 2);\n");
                    sb.Append("                if (d != null) ").Append(removeStmt("d")).Append('\n');
                }
                sb.Append($"                return 0;\n            }}\n            catch (Exception e) {{ return LuaErrors.Push(L, {Code.Lit(member)}, e); }}\n        }}\n\n");
            }
        }

        /// <summary>
        /// Renders a delegate type for the reference: one taking an int and a string and returning
        /// bool gives "function(number, string) → boolean". Call it only for types of kind
        /// Delegate, as the cast and the invoke method are not checked.
        /// </summary>
        static string Signature(TypeInfo t)
        {
            var invoke = ((INamedTypeSymbol)t.Symbol).DelegateInvokeMethod!;
            var ps = string.Join(", ", invoke.Parameters.Select(p => TypeInfo.Of(p.Type).LuaName));
            return "function(" + ps + ")" + (invoke.ReturnsVoid ? "" : " → " + TypeInfo.Of(invoke.ReturnType).LuaName);
        }
    }
}
