using VexaEngine;

/// <summary>Forwards 3D contacts and triggers (the engine's 3D physics raises none yet).</summary>
public class LuaCollision3DComponent : LuaComponent
{
}
