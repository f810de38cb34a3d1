using VexaEngine.Lua;
namespace VexaEngine;

/// <summary>
/// A tree of scene objects stored as data (see <see cref="TemplateDocument"/>). Each
/// <see cref="Instantiate"/> builds a new copy and runs its components' lifecycle.
/// </summary>
[LuaBind]
public sealed class ObjectTemplate : AssetObject
{
    byte[] data;
    TemplateDocument? doc;

    /// <param name="bundle">The bundle it came from, where asset references look first; null for the built-in store.</param>
    public ObjectTemplate(string name, byte[] data, AssetBundle? bundle = null) : base(name)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data));
        Bundle = bundle;
        Label = bundle is null ? name : bundle.Name + ":" + name;
    }

    public AssetBundle? Bundle { get; }
    /// <summary>How errors name it: bundle and asset name.</summary>
    public string Label { get; }

    /// <summary>The parsed data; throws a <see cref="TemplateException"/> when it is malformed.</summary>
    public TemplateDocument Document => doc ??= TemplateDocument.Parse(data, Label);

    /// <summary>Builds the objects; throws a <see cref="TemplateException"/> naming the item that does not fit, leaving nothing behind.</summary>
    [LuaMember]
    public SceneObject Instantiate(Transform? parent = null)
    {
        if (IsReleased) throw new TemplateException($"template '{Label}' was unloaded with its bundle");
        return TemplateBuilder.Build(Document, Bundle, parent);
    }

    protected override void OnReleased() { data = []; doc = null; }
}
