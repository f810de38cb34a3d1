using VexaEngine;

/// <summary>One named clip of an audio controller's table.</summary>
public sealed class AudioRec
{
    public string key = "";
    public AudioClip? clip;
}
