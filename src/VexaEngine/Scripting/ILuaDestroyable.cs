namespace VexaEngine.Lua;

/// <summary>An object that can be destroyed while Lua still holds it; using it from Lua then raises a clear error.</summary>
public interface ILuaDestroyable
{
    bool IsDestroyed { get; }
}
