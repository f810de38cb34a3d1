using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// Plays a clip on its object. Play state and time follow the frame clock (unscaled seconds times
/// the pitch), with or without a sound device: a clip that does not loop stops at its end, and its
/// time goes back to 0. Sources are not placed in space: every one sounds the same wherever it is.
/// </summary>
[LuaBind]
public sealed class AudioSource : Component
{
    AudioClip? clip;
    float volume = 1f, pitch = 1f;
    bool loop, mute;
    // What is sounding now belongs to this source alone: a copy starts silent.
    [NonSerialized] IAudioVoice? voice;
    [NonSerialized] float time;
    [NonSerialized] bool playing, paused, destroyWhenDone;
    [NonSerialized] AudioSystem? system;
    [NonSerialized] readonly List<(IAudioVoice Voice, float Left)> onceVoices = new();

    /// <summary>Changing the clip stops what was playing.</summary>
    [LuaMember] public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            Stop();
            ReleaseVoice();
            clip = value;
        }
    }

    /// <summary>0 to 1.</summary>
    [LuaMember] public float Volume
    {
        get => volume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "volume must be a number");
            volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Playback speed; 1 is normal, 2 an octave up and twice as fast.</summary>
    [LuaMember] public float Pitch
    {
        get => pitch;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "pitch must be zero or more");
            pitch = value;
            if (voice != null) voice.Pitch = value;
            foreach (var o in onceVoices) o.Voice.Pitch = value;
        }
    }

    /// <summary>Whether the clip starts over at its end instead of stopping; can change while it plays.</summary>
    [LuaMember] public bool Loop
    {
        get => loop;
        set { loop = value; if (voice != null) voice.Looping = value; }
    }

    /// <summary>Silent but still playing and keeping time.</summary>
    [LuaMember] public bool Mute
    {
        get => mute;
        set { mute = value; ApplyVolume(); }
    }

    /// <summary>Plays the clip whenever the source is enabled (so also when its object is created with it).</summary>
    public bool PlayOnCreation { get; set; }

    /// <summary>Playing or holding clips played once; false while paused and after the clip has ended.</summary>
    [LuaMember] public bool IsPlaying => (playing && !paused) || onceVoices.Count > 0;

    /// <summary>Whether a clip is paused.</summary>
    [LuaMember] public bool IsPaused => playing && paused;

    /// <summary>Seconds into the clip. Setting it while playing jumps there.</summary>
    [LuaMember] public float Time
    {
        get => time;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "time must be finite");
            float length = clip?.Length ?? 0;
            time = Math.Clamp(value, 0, length);
            if (playing && voice != null)
            {
                voice.Start(time);
                if (paused || AudioListener.Pause) voice.Pause();
            }
        }
    }

    /// <summary>Plays the clip from its start; a source that is already playing starts over.</summary>
    [LuaMember] public void Play()
    {
        if (clip is null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"cannot play '{clip.Name}': the audio source on '{Name}' is disabled");
            return;
        }
        voice ??= Audio.Backend.CreateVoice(clip);
        voice.Looping = loop;
        voice.Pitch = pitch;
        ApplyVolume();
        playing = true;
        paused = false;
        time = 0;
        voice.Start(0);
        if (system?.Paused == true) voice.Pause();
    }

    /// <summary>Pauses a playing clip where it is, until `Resume`; no effect when not playing.</summary>
    [LuaMember] public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        voice?.Pause();
    }

    /// <summary>Carries on from where <see cref="Pause"/> left off.</summary>
    [LuaMember] public void Resume()
    {
        if (!paused) return;
        paused = false;
        if (system?.Paused != true) voice?.Resume();
    }

    /// <summary>Stops the clip and any clips played once; the time goes back to 0.</summary>
    [LuaMember] public void Stop()
    {
        playing = false;
        paused = false;
        time = 0;
        voice?.Stop();
        foreach (var o in onceVoices) { o.Voice.Stop(); o.Voice.Dispose(); }
        onceVoices.Clear();
    }

    /// <summary>Plays a clip once over whatever this source plays, at this source's volume times the scale.</summary>
    [LuaMember] public void PlayOnce(AudioClip clipOnce, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clipOnce);
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"cannot play '{clipOnce.Name}': the audio source on '{Name}' is disabled");
            return;
        }
        var v = Audio.Backend.CreateVoice(clipOnce);
        v.Pitch = pitch;
        v.Volume = mute ? 0 : Math.Clamp(volume * volumeScale, 0f, 1f);
        v.Start(0);
        if (system?.Paused == true) v.Pause();
        onceVoices.Add((v, clipOnce.Length));
    }

    /// <summary>Plays a clip once on a new object at the point, destroyed when the clip ends.</summary>
    public static AudioSource PlayOnceAt(AudioClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var o = new SceneObject("Sound once");
        o.Transform.Position = position;
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.destroyWhenDone = true;
        s.Play();
        return s;
    }

    internal void Advance(float dt)
    {
        if (playing && !paused && clip != null)
        {
            voice?.Update();
            time += dt * pitch;
            float length = clip.Length;
            if (time >= length)
            {
                if (loop && length > 0) time %= length;
                else Stop();
            }
        }
        for (int i = onceVoices.Count - 1; i >= 0; i--)
        {
            var (v, left) = onceVoices[i];
            left -= dt * pitch;
            if (left <= 0) { v.Stop(); v.Dispose(); onceVoices.RemoveAt(i); }
            else { v.Update(); onceVoices[i] = (v, left); }
        }
        if (destroyWhenDone && !IsPlaying && !SceneObject.IsDestroyed) SceneObject.Destroy(SceneObject);
    }

    internal void ListenerPaused(bool nowPaused)
    {
        if (playing && !paused && voice != null) { if (nowPaused) voice.Pause(); else voice.Resume(); }
        foreach (var o in onceVoices) { if (nowPaused) o.Voice.Pause(); else o.Voice.Resume(); }
    }

    void ApplyVolume()
    {
        if (voice != null) voice.Volume = mute ? 0 : volume;
    }

    void ReleaseVoice()
    {
        voice?.Dispose();
        voice = null;
    }

    protected internal override void OnEnabled()
    {
        system = AudioSystem.For(SceneObject.Host);
        system.Add(this);
        if (PlayOnCreation) Play();
    }

    protected internal override void OnDisabled()
    {
        Stop();
        system?.Remove(this);
        system = null;
    }

    protected internal override void OnDestroyed() => ReleaseVoice();
}
