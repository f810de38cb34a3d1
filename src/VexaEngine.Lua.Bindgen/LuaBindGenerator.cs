using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Globalization;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace VexaEngine.Lua.Bindgen
{
    /// <summary>
    /// Writes the Lua bindings of the types marked [LuaBind] in a compilation: static wrapper functions
    /// the Lua machine calls directly, one registration function per assembly
    /// (VexaEngine.Lua.Generated.LuaBindings_&lt;Assembly&gt;.Register) and a markdown reference of the
    /// bound surface (its ApiReference constant).
    /// </summary>
    [Generator(LanguageNames.CSharp)]
    public sealed class LuaBindGenerator : IIncrementalGenerator
    {
        const string BindAttribute = "VexaEngine.Lua.LuaBindAttribute";


        public void Initialize(IncrementalGeneratorInitializationContext context)
        {
            var types = context.SyntaxProvider.ForAttributeWithMetadataName(
                BindAttribute, (node, _) => true, (ctx, _) => (INamedTypeSymbol)ctx.TargetSymbol).Collect();
            var input = context.CompilationProvider.Combine(types);
            context.RegisterSourceOutput(input, (spc, pair) => Generate(spc, pair.Left, pair.Right));
        }

        static void Generate(SourceProductionContext spc, Compilation compilation, ImmutableArray<INamedTypeSymbol> marked)
        {
            var asm = compilation.AssemblyName ?? "Assembly";
            // Below the Lua runtime (the engine itself) there is nothing to bind; the doc comments are kept for the reference.
            if (compilation.GetTypeByMetadataName("VexaEngine.Lua.LuaState") == null)
            {
                DocComments.EmitTable(spc, asm, marked);
                return;
            }
            // Types marked here, plus the marked types of references opted in with [assembly: LuaBindAssembly].
            var bound = marked.AddRange(ReferencedBound(compilation));
            var code = new Code(Code.Mangle(asm));
            var external = ExternalBindings(compilation, out var own);
            TypeInfo.External = external;
            try { GenerateAll(spc, compilation, bound, asm, code, own); }
            finally { TypeInfo.External = null; }
        }

        sealed class ExternalBinding
        {
            public INamedTypeSymbol Type = null!;
            public string Path = "";
            public HashSet<string> Members = new HashSet<string>();
            public HashSet<string> ReadOnly = new HashSet<string>();
            public Location? Location;
        }

        /// <summary>[assembly: LuaBindType] of this compilation (own, to generate) and of its references (paths only).</summary>
        static Dictionary<ITypeSymbol, string> ExternalBindings(Compilation compilation, out List<ExternalBinding> own)
        {
            var paths = new Dictionary<ITypeSymbol, string>(SymbolEqualityComparer.Default);
            own = new List<ExternalBinding>();
            var assemblies = new List<IAssemblySymbol> { compilation.Assembly };
            foreach (var r in compilation.References)
                if (compilation.GetAssemblyOrModuleSymbol(r) is IAssemblySymbol a) assemblies.Add(a);
            foreach (var a in assemblies)
            {
                foreach (var attr in a.GetAttributes())
                {
                    if (attr.AttributeClass?.ToDisplayString() != "VexaEngine.Lua.LuaBindTypeAttribute") continue;
                    if (attr.ConstructorArguments.Length < 1 || !(attr.ConstructorArguments[0].Value is INamedTypeSymbol t)) continue;
                    var b = new ExternalBinding { Type = t, Path = TypeInfo.DefaultPath(t), Location = attr.ApplicationSyntaxReference?.GetSyntax().GetLocation() };
                    if (attr.ConstructorArguments.Length > 1 && attr.ConstructorArguments[1].Kind == TypedConstantKind.Array)
                        foreach (var v in attr.ConstructorArguments[1].Values) if (v.Value is string s) b.Members.Add(s);
                    foreach (var na in attr.NamedArguments)
                    {
                        if (na.Key == "Name" && na.Value.Value is string n && n.Length > 0) b.Path = n;
                        if (na.Key == "ReadOnly" && na.Value.Kind == TypedConstantKind.Array)
                            foreach (var v in na.Value.Values) if (v.Value is string s) b.ReadOnly.Add(s);
                    }
                    paths[t.OriginalDefinition] = b.Path;
                    if (SymbolEqualityComparer.Default.Equals(a, compilation.Assembly)) own.Add(b);
                }
            }
            return paths;
        }

        static void GenerateAll(SourceProductionContext spc, Compilation compilation, ImmutableArray<INamedTypeSymbol> bound, string asm, Code code, List<ExternalBinding> own)
        {
            var boundSet = new HashSet<INamedTypeSymbol>(bound, SymbolEqualityComparer.Default);
            ReportStrayMembers(spc, compilation, boundSet);

            var ordered = bound.Distinct<INamedTypeSymbol>(SymbolEqualityComparer.Default)
                .OrderBy(t => t.TypeKind == TypeKind.Enum ? 0 : 1)
                .ThenBy(t => Depth(t))
                .ThenBy(t => TypeInfo.LuaPath(t), StringComparer.Ordinal)
                .ToList();

            var register = new StringBuilder();
            var doc = new StringBuilder();
            doc.Append("# Lua API of ").Append(asm).Append("\n\nGenerated at build time from the types marked `[LuaBind]`; only the members listed here are reachable from Lua.\n");

            var platformDoc = new StringBuilder();
            var externalByType = own.ToDictionary(b => (ITypeSymbol)b.Type, b => b, SymbolEqualityComparer.Default);
            ordered.AddRange(own.Select(b => b.Type).Where(t => !boundSet.Contains(t)));
            ordered = ordered.Distinct<INamedTypeSymbol>(SymbolEqualityComparer.Default)
                .OrderBy(t => t.TypeKind == TypeKind.Enum ? 0 : 1).ThenBy(t => Depth(t)).ThenBy(t => TypeInfo.LuaPath(t), StringComparer.Ordinal).ToList();

            foreach (var t in ordered)
            {
                var path = TypeInfo.LuaPath(t)!;
                // Per assembly: two assemblies may bind the same type (one by attribute, one by LuaBindType).
                var cls = "LuaBind_" + code.Suffix + "_" + Code.Mangle(t.ToDisplayString());
                var sb = new StringBuilder();
                sb.Append(Header);
                sb.Append("namespace VexaEngine.Lua.Generated\n{\n");
                // The reference lists what games use first; the platform services come after.
                var emitter = new TypeEmitter(spc, code, t, path, cls, IsPlatformService(t) ? platformDoc : doc);
                if (externalByType.TryGetValue(t, out var ext))
                {
                    emitter.SelectByNames(ext.Members, ext.ReadOnly);
                    foreach (var missing in emitter.MissingNames(ext.Members))
                        spc.ReportDiagnostic(Diagnostic.Create(Diagnostics.Unsupported, ext.Location, t.Name + "." + missing, "no public member of this name"));
                }
                if (t.TypeKind == TypeKind.Enum) emitter.EmitEnum(sb);
                else emitter.EmitClass(sb);
                sb.Append("}\n");
                spc.AddSource(cls + ".g.cs", SourceText.From(sb.ToString(), Encoding.UTF8));
                register.Append("            ").Append(cls).Append(".Register(state);\n");
            }

            if (platformDoc.Length > 0)
                doc.Append("\n# Platform services of ").Append(asm)
                   .Append("\n\nThe facade over the device's native services (ads, analytics, rating, sharing, permissions); on the desktop the player's native layer answers.\n")
                   .Append(platformDoc);

            var main = new StringBuilder();
            main.Append(Header);
            main.Append("namespace VexaEngine.Lua.Generated\n{\n");
            var delegates = new StringBuilder();
            EmitDelegates(delegates, code);
            EmitEnums(main, code);
            main.Append(delegates);
            main.Append($"    /// <summary>The Lua bindings of {asm}.</summary>\n");
            main.Append($"    public static unsafe class LuaBindings_{code.Suffix}\n    {{\n");
            main.Append("        /// <summary>Binds every [LuaBind] type of this assembly in the state.</summary>\n");
            main.Append("        public static void Register(LuaState state)\n        {\n");
            main.Append($"            {code.DelegateClass}.Register();\n");
            main.Append(register);
            main.Append("        }\n\n");
            main.Append("        /// <summary>The bound Lua surface as markdown.</summary>\n");
            main.Append("        public const string ApiReference = @\"").Append(doc.ToString().Replace("\"", "\"\"")).Append("\";\n");
            main.Append("    }\n}\n");

            // The whole surface visible here (this assembly's and its references'), for the doc writer
            // of build/VexaLuaApiDoc.targets, which reads it from the emitted generated file.
            var full = new StringBuilder();
            foreach (var section in ReferencedReferences(compilation)) full.Append(section.TrimEnd('\n')).Append("\n\n");
            if (ordered.Count > 0) full.Append(doc.ToString().TrimEnd('\n')).Append('\n');
            main.Append("\n/* LUA-API-BEGIN\n").Append(full.ToString().Replace("*/", "* /")).Append("LUA-API-END */\n");
            spc.AddSource("LuaBindings.g.cs", SourceText.From(main.ToString(), Encoding.UTF8));
        }

        /// <summary>The [LuaBind] types of the referenced assemblies named by [assembly: LuaBindAssembly(...)].</summary>
        static IEnumerable<INamedTypeSymbol> ReferencedBound(Compilation compilation)
        {
            var names = compilation.Assembly.GetAttributes()
                .Where(a => a.AttributeClass?.ToDisplayString() == "VexaEngine.Lua.LuaBindAssemblyAttribute" && a.ConstructorArguments.Length == 1)
                .Select(a => a.ConstructorArguments[0].Value as string)
                .Where(n => n != null)
                .ToList();
            if (names.Count == 0) yield break;
            foreach (var r in compilation.References)
            {
                if (!(compilation.GetAssemblyOrModuleSymbol(r) is IAssemblySymbol a) || !names.Contains(a.Name)) continue;
                foreach (var t in AllTypes(a.GlobalNamespace))
                    if (t.GetAttributes().Any(x => x.AttributeClass?.ToDisplayString() == BindAttribute)) yield return t;
            }
        }

        static IEnumerable<INamedTypeSymbol> AllTypes(INamespaceSymbol ns)
        {
            foreach (var t in ns.GetTypeMembers())
                foreach (var x in WithNested(t)) yield return x;
            foreach (var n in ns.GetNamespaceMembers())
                foreach (var x in AllTypes(n)) yield return x;
        }

        static IEnumerable<INamedTypeSymbol> WithNested(INamedTypeSymbol t)
        {
            yield return t;
            foreach (var n in t.GetTypeMembers())
                foreach (var x in WithNested(n)) yield return x;
        }

        /// <summary>The ApiReference constants of referenced assemblies with generated bindings, by assembly name.</summary>
        /// <summary>A type of the hub's platform services (its source lies under a "platform" folder).</summary>
        static bool IsPlatformService(INamedTypeSymbol t)
            => t.Locations.Any(l => l.IsInSource && l.SourceTree != null && l.SourceTree.FilePath.Replace('\\', '/').Contains("/platform/"));

        // The engine's reference first, then the assemblies built on it, each in name order.
        static IEnumerable<string> ReferencedReferences(Compilation compilation)
        {
            var found = new SortedDictionary<(int, string), string>();
            foreach (var r in compilation.References)
            {
                if (!(compilation.GetAssemblyOrModuleSymbol(r) is IAssemblySymbol a)) continue;
                var t = a.GetTypeByMetadataName("VexaEngine.Lua.Generated.LuaBindings_" + Code.Mangle(a.Name));
                var f = t?.GetMembers("ApiReference").OfType<IFieldSymbol>().FirstOrDefault();
                if (f?.ConstantValue is string s) found[(a.Name.StartsWith("VexaEngine", StringComparison.Ordinal) ? 0 : 1, a.Name)] = s;
            }
            return found.Values;
        }

        const string Header = "// <auto-generated/>\n#nullable enable\n#pragma warning disable CS0162, CS0168, CS0219, CS8600, CS8601, CS8602, CS8603, CS8604, CS8618, CS8619, CS8625, CS0618, CS8620, CS8621, CS8622\nusing System;\nusing System.Runtime.InteropServices;\nusing VexaEngine.Lua;\n\n";

        static int Depth(INamedTypeSymbol t)
        {
            int d = 0;
            for (var b = t.BaseType; b != null; b = b.BaseType) d++;
            for (var c = t.ContainingType; c != null; c = c.ContainingType) d += 100;
            return d;
        }

        static void ReportStrayMembers(SourceProductionContext spc, Compilation compilation, HashSet<INamedTypeSymbol> bound)
        {
            var attr = compilation.GetTypeByMetadataName("VexaEngine.Lua.LuaMemberAttribute");
            if (attr == null) return;
            foreach (var tree in compilation.SyntaxTrees)
            {
                var model = compilation.GetSemanticModel(tree);
                foreach (var node in tree.GetRoot().DescendantNodes())
                {
                    if (!(node is Microsoft.CodeAnalysis.CSharp.Syntax.AttributeSyntax a)) continue;
                    var name = a.Name.ToString();
                    if (name != "LuaMember" && name != "LuaMemberAttribute" && !name.EndsWith(".LuaMember", StringComparison.Ordinal)) continue;
                    var owner = a.Parent?.Parent;
                    if (owner == null) continue;
                    ISymbol? member = owner is Microsoft.CodeAnalysis.CSharp.Syntax.FieldDeclarationSyntax f
                        ? model.GetDeclaredSymbol(f.Declaration.Variables.First())
                        : owner is Microsoft.CodeAnalysis.CSharp.Syntax.EventFieldDeclarationSyntax ef
                            ? model.GetDeclaredSymbol(ef.Declaration.Variables.First())
                            : model.GetDeclaredSymbol(owner);
                    if (member?.ContainingType == null || bound.Contains(member.ContainingType)) continue;
                    spc.ReportDiagnostic(Diagnostic.Create(Diagnostics.NotBound, a.GetLocation(), member.Name, member.ContainingType.Name));
                }
            }
        }

        static void EmitEnums(StringBuilder sb, Code code)
        {
            sb.Append($"    internal static class {code.EnumClass}\n    {{\n");
            foreach (var e in code.Enums)
            {
                var fields = ((INamedTypeSymbol)e.Symbol).GetMembers().OfType<IFieldSymbol>().Where(f => f.HasConstantValue).ToList();
                var values = fields.Select(f => unchecked(Convert.ToInt64(f.ConstantValue, CultureInfo.InvariantCulture))).Distinct().ToList();
                sb.Append($"        public static bool Parse_{Code.Mangle(e.Name)}(string? name, out long v)\n        {{\n            switch (name)\n            {{\n");
                foreach (var f in fields)
                    sb.Append($"                case {Code.Lit(f.Name)}: v = {unchecked(Convert.ToInt64(f.ConstantValue, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture)}L; return true;\n");
                sb.Append("                default: v = 0; return false;\n            }\n        }\n");
                sb.Append($"        public static bool IsDefined_{Code.Mangle(e.Name)}(long v)");
                if (e.IsFlags)
                {
                    long mask = 0;
                    foreach (var v in values) mask |= v;
                    sb.Append($" => (v & ~({mask}L)) == 0;\n");
                }
                else if (values.Count == 0) sb.Append(" => false;\n");
                else sb.Append(" => v switch { ").Append(string.Join(" or ", values.Select(v => v.ToString(CultureInfo.InvariantCulture) + "L"))).Append(" => true, _ => false };\n");
            }
            sb.Append("    }\n\n");
        }

        static void EmitDelegates(StringBuilder sb, Code code)
        {
            // Factories may add delegate types of their own parameters; iterate by index.
            var body = new StringBuilder();
            var reg = new StringBuilder();
            for (int i = 0; i < code.Delegates.Count; i++)
            {
                var d = code.Delegates[i];
                var invoke = ((INamedTypeSymbol)d.Symbol).DelegateInvokeMethod!;
                var ps = invoke.Parameters;
                var ret = invoke.ReturnsVoid ? null : TypeInfo.Of(invoke.ReturnType);
                var args = string.Join(", ", ps.Select((p, j) => "a" + j.ToString(CultureInfo.InvariantCulture)));
                body.Append($"        public static {d.Name} Make_{i}(LuaFunction f) => ({args}) =>\n        {{\n");
                body.Append($"            if (!f.IsAlive) return{(ret == null ? "" : " default!")};\n");
                body.Append("            int __h = f.BeginCall(out var L);\n");
                for (int j = 0; j < ps.Length; j++)
                    body.Append("            ").Append(code.Push(TypeInfo.Of(ps[j].Type), "a" + j.ToString(CultureInfo.InvariantCulture))).Append('\n');
                body.Append($"            f.State.PCall(L, {ps.Length}, {(ret == null ? 0 : 1)}, __h);\n");
                if (ret != null) body.Append($"            var __r = {code.SoftRead(ret, "__h + 1")};\n");
                body.Append("            f.State.EndCall(L, __h);\n");
                if (ret != null) body.Append("            return __r;\n");
                body.Append("        };\n\n");

                // Calling the delegate from Lua: d(a, b) with the delegate at 1.
                body.Append($"        public static int Invoke_{i}(IntPtr L, Delegate del)\n        {{\n");
                body.Append($"            var target = ({d.Name})del;\n");
                for (int j = 0; j < ps.Length; j++)
                {
                    var pt = TypeInfo.Of(ps[j].Type);
                    body.Append($"            {pt.Name} a{j} = default!;\n");
                    code.Read(body, "            ", pt, "a" + j.ToString(CultureInfo.InvariantCulture), (j + 2).ToString(CultureInfo.InvariantCulture), j + 1, d.Symbol.Name);
                }
                if (ret == null) body.Append($"            target({args});\n            return 0;\n");
                else body.Append("            ").Append(code.Push(ret, $"target({args})")).Append("\n            return 1;\n");
                body.Append("        }\n\n");
                reg.Append($"            LuaDelegates.RegisterFactory(typeof({d.Name}), f => Make_{i}(f));\n");
                reg.Append($"            LuaDelegates.RegisterInvoker(typeof({d.Name}), &Invoke_{i});\n");
            }
            sb.Append($"    internal static unsafe class {code.DelegateClass}\n    {{\n");
            sb.Append(body);
            sb.Append("        public static void Register()\n        {\n").Append(reg).Append("        }\n    }\n\n");
        }
    }
}
