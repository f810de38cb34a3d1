using VexaEngine;
using VexaEngine.Lua;

/// <summary>
/// Asset references a Lua-bound component hands to its Lua table, filled where the component is
/// set up. Every array may be empty.
/// </summary>
[LuaBind]
public sealed class AssetsRef
{
    /// <summary>Lua components this one works with.</summary>
    [LuaMember]
    public LuaComponent[] luaComps = [];
    /// <summary>Scene objects it refers to.</summary>
    [LuaMember]
    public SceneObject[] gameObjects = [];
    /// <summary>Textures it uses.</summary>
    [LuaMember]
    public Texture[] textures = [];
    /// <summary>Materials it uses.</summary>
    [LuaMember]
    public Material[] materials = [];
    /// <summary>Sprites it uses.</summary>
    [LuaMember]
    public Sprite[] sprites = [];
    /// <summary>Sounds it plays.</summary>
    [LuaMember]
    public AudioClip[] audioClips = [];
    /// <summary>Text assets it reads.</summary>
    [LuaMember]
    public TextAsset[] textAssets = [];
    /// <summary>Free text values for its script.</summary>
    [LuaMember]
    public string[] values = [];
    /// <summary>Any other objects it refers to.</summary>
    [LuaMember]
    public object[] uobjects = [];
}
