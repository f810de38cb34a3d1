using VexaEngine;

/// <summary>
/// Asset references a Lua-bound component hands to its Lua table, filled where the component is
/// set up. Every array may be empty.
/// </summary>
public sealed class AssetsRef
{
    public LuaComponent[] luaComps = [];
    public SceneObject[] gameObjects = [];
    public Texture[] textures = [];
    public Material[] materials = [];
    public Sprite[] sprites = [];
    public AudioClip[] audioClips = [];
    public TextAsset[] textAssets = [];
    public string[] values = [];
    public object[] uobjects = [];
}
