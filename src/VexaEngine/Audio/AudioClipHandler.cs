namespace VexaEngine;

/// <summary>A web response decoded into an audio clip (WAV, OGG or MP3) when it completes; bytes that do not decode fail the request.</summary>
public sealed class AudioClipHandler : MemoryResponseHandler
{
    readonly string name;

    /// <param name="name">The clip's name; the request's file name is a good choice.</param>
    public AudioClipHandler(string name = "") => this.name = name ?? "";

    /// <summary>The decoded clip; null until the request has succeeded.</summary>
    public AudioClip? Clip { get; private set; }

    protected internal override void OnComplete()
    {
        try { Clip = AudioClip.Decode(Data, name); }
        catch (InvalidDataException e) { Fail(e.Message); }
    }
}
