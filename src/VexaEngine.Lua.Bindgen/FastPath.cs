using Microsoft.CodeAnalysis;

namespace VexaEngine.Lua.Bindgen
{
    /// <summary>
    /// Conversions a wrapper does outside its try block. The JIT does not inline a P/Invoke that sits
    /// inside a try region, so each Lua API call there pays for a stub; numbers, booleans and value
    /// types are read (and numbers, booleans, enums and value types pushed) before and after the try,
    /// with calls that cannot throw a managed exception.
    /// </summary>
    internal static class FastPath
    {
        /// <summary>A statement reading the value at idx into a new local, the read's success in ok (and-ed in); null when the kind is not read early.</summary>
        public static string? PreRead(TypeInfo t, string idx, string local, string ok)
        {
            switch (t.Kind)
            {
                case Kind.Number:
                case Kind.Integer:
                    if (t.Symbol.SpecialType == SpecialType.System_Char || t.Symbol.SpecialType == SpecialType.System_Decimal) return null;
                    return $"{ok} &= LuaArgs.TryNumber(L, {idx}, out var {local});";
                case Kind.Boolean:
                    return $"{ok} &= LuaArgs.TryBoolean(L, {idx}, out var {local});";
                case Kind.Value:
                    return $"{ok} &= LuaValueTypes.TryGet{t.ValueName}(L, {idx}, out var {local});";
                default:
                    return null;
            }
        }

        /// <summary>The C# expression giving the parameter's value from its early read local.</summary>
        public static string FromLocal(TypeInfo t, string local)
            => t.Kind == Kind.Number || t.Kind == Kind.Integer ? $"({t.Name}){local}" : local;

        /// <summary>True when a result of this kind is pushed after the try block.</summary>
        public static bool PushesAfter(TypeInfo t)
            => t.Kind == Kind.Number || t.Kind == Kind.Integer || t.Kind == Kind.Boolean || t.Kind == Kind.Enum || t.Kind == Kind.Value;

        /// <summary>The type of the local that holds a result pushed after the try block.</summary>
        public static string ResultLocalType(TypeInfo t) => t.Kind == Kind.Value || t.Kind == Kind.Boolean ? t.Name : t.Kind == Kind.Enum ? "long" : "double";

        /// <summary>The conversion of a result expression into that local.</summary>
        public static string ToResultLocal(TypeInfo t, string expr)
            => t.Kind == Kind.Value || t.Kind == Kind.Boolean ? expr : t.Kind == Kind.Enum ? $"(long)({expr})" : $"(double)({expr})";

        /// <summary>The push of that local.</summary>
        public static string PushLocal(TypeInfo t, string local)
        {
            switch (t.Kind)
            {
                case Kind.Boolean: return $"LuaApi.lua_pushboolean(L, {local} ? 1 : 0);";
                case Kind.Value: return $"LuaValueTypes.Push{t.ValueName}(L, {local});";
                default: return $"LuaApi.lua_pushnumber(L, (double){local});";
            }
        }
    }
}
