/*
 * Keeps named values in a dictionary that Shader.KeywordMask consults before the material's own,
 * so a value set here can also turn a keyword on.
 */
using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Property values for one renderer that override its materials' values without changing the
/// materials (so renderers can share a material and still differ).
/// </summary>
public sealed class PropertyBlock
{
    readonly Dictionary<string, MaterialValue> values = new(StringComparer.Ordinal);

    /// <summary>
    /// Rises on every Put and Clear, even when the stored value is the same or the block was
    /// already empty.
    /// </summary>
    internal int Version { get; private set; }
    public bool IsEmpty => values.Count == 0;

    public void SetFloat(string name, float value) => Put(name, new MaterialValue { Type = ShaderPropertyType.Float, Vector = new Vector4(value, 0, 0, 0) });
    public void SetVector(string name, Vector4 value) => Put(name, new MaterialValue { Type = ShaderPropertyType.Vector, Vector = value });
    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());
    public void SetMatrix(string name, Matrix4x4 value) => Put(name, new MaterialValue { Type = ShaderPropertyType.Matrix, Matrix = value });
    /// <summary>
    /// Null is stored as an entry, so HasProperty turns true and the material's texture no longer
    /// counts for keywords.
    /// </summary>
    public void SetTexture(string name, Texture? value) => Put(name, new MaterialValue { Type = ShaderPropertyType.Texture, Texture = value });

    public bool HasProperty(string name) => values.ContainsKey(name);
    /// <summary>
    /// The stored type is not checked: a name set to the vector (3, 4, 5, 6) reads as 3.
    /// </summary>
    public float GetFloat(string name) => values.TryGetValue(name, out var v) ? v.Vector.X : 0;
    public Vector4 GetVector(string name) => values.TryGetValue(name, out var v) ? v.Vector : Vector4.Zero;
    public Texture? GetTexture(string name) => values.TryGetValue(name, out var v) ? v.Texture : null;

    public void Clear() { values.Clear(); Version++; }

    internal bool TryGetValue(string name, out MaterialValue value) => values.TryGetValue(name, out value);

    /// <summary>
    /// A null or empty name throws before anything changes; an existing name is replaced, whatever
    /// its type.
    /// </summary>
    void Put(string name, MaterialValue v)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        values[name] = v;
        Version++;
    }
}
