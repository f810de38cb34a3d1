using VexaEngine;
using VexaEngine.Lua;

/// <summary>
/// Asset references a Lua-bound component hands to its Lua table, filled where the component is
/// set up. Every array may be empty.
/// </summary>
[LuaBind]
public sealed class AssetsRef
{
    [LuaMember]
    public LuaComponent[] luaComps = [];
    [LuaMember]
    public SceneObject[] gameObjects = [];
    [LuaMember]
    public Texture[] textures = [];
    [LuaMember]
    public Material[] materials = [];
    [LuaMember]
    public Sprite[] sprites = [];
    [LuaMember]
    public AudioClip[] audioClips = [];
    [LuaMember]
    public TextAsset[] textAssets = [];
    [LuaMember]
    public string[] values = [];
    [LuaMember]
    public object[] uobjects = [];
}
