/*
 * Keeps one system per host, made the first time it is asked for, whose constructor hooks a frame
 * step that advances the registered sources by unscaled time. Sources add themselves when enabled
 * and remove themselves when disabled. Volume goes straight to the sound device, while a pause is
 * passed to each source and also halts the frame step.
 */
using System.Runtime.CompilerServices;

namespace VexaEngine;

/// <summary>One host's sources and listener; advances every source on the frame's clock.</summary>
internal sealed class AudioSystem
{
    static readonly ConditionalWeakTable<EngineHost, AudioSystem> Systems = new();

    readonly List<AudioSource> sources = new();
    float volume = 1f;
    bool paused;

    AudioSystem(EngineHost host)
    {
        // Early in the frame's callbacks, so scripts see this frame's play state.
        host.Systems.Add(FramePhase.FrameCallbacks, -1000, _ => Advance(Time.UnscaledDeltaTime), "audio");
        Audio.Backend.MasterVolume = volume;
    }

    public static AudioSystem For(EngineHost host) => Systems.GetValue(host, h => new AudioSystem(h));
    public static AudioSystem? Current => EngineHost.Current is { } h ? For(h) : null;

    public void Add(AudioSource s) => sources.Add(s);
    public void Remove(AudioSource s) => sources.Remove(s);

    public float Volume
    {
        get => volume;
        set { volume = value; Audio.Backend.MasterVolume = value; }
    }

    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            foreach (var s in sources.ToArray()) s.ListenerPaused(value);
        }
    }

    void Advance(float dt)
    {
        if (paused) return;
        // Loops over a copy because a source that gets disabled on the way removes itself from the
        // list, which would break a direct enumeration.
        foreach (var s in sources.ToArray()) s.Advance(dt);
    }
}
