/*
 * Lets init-only setters compile on target frameworks whose library lacks this type.
 */
namespace System.Runtime.CompilerServices
{
    internal static class IsExternalInit { }
}
