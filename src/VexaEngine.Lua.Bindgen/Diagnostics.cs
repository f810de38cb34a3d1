/*
 * Defines the errors for the Lua binding: one message pairs a member with a reason, the other
 * names a [LuaMember] and its type that lacks [LuaBind].
 */
using Microsoft.CodeAnalysis;

namespace VexaEngine.Lua.Bindgen
{
    internal static class Diagnostics
    {
        public static readonly DiagnosticDescriptor Unsupported = new DiagnosticDescriptor(
            "VXL001", "Member cannot cross to Lua", "{0}: {1}", "LuaBind", DiagnosticSeverity.Error, true);
        public static readonly DiagnosticDescriptor NotBound = new DiagnosticDescriptor(
            "VXL002", "LuaMember outside a bound type", "{0} has [LuaMember] but its type {1} is not marked [LuaBind]", "LuaBind", DiagnosticSeverity.Error, true);
    }
}
