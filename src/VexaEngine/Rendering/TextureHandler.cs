namespace VexaEngine;

/// <summary>A web response decoded into a texture (PNG or JPEG); bytes that are no picture fail the request.</summary>
public sealed class TextureHandler : MemoryResponseHandler
{
    readonly string name;

    /// <param name="name">The texture's name; the request's file name is a good choice.</param>
    public TextureHandler(string name = "") => this.name = name ?? "";

    /// <summary>The decoded texture; null until the request has succeeded.</summary>
    public Texture2D? Texture { get; private set; }

    protected internal override void OnComplete()
    {
        try
        {
            Texture = Texture2D.FromImageBytes(Data);
            Texture.Name = name;
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or NotSupportedException)
        {
            Fail(e.Message);
        }
    }
}
