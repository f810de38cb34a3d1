using System.Collections;
using KivoUtils;
using VexaEngine;
using VexaEngine.Lua;

/// <summary>Plays a table of named clips through the audio manager, limiting overlapping copies of one sound.</summary>
[LuaBind]
public class AudioController : Component
{
    public int maxCountAtSameTime = 3;
    public List<AudioRec> audios = new();
    readonly Dictionary<string, AudioClip?> index = new();
    readonly Dictionary<string, int> sfxCounter = new();

    /// <summary>The controller made last (nil once it is destroyed).</summary>
    [LuaMember]
    public static AudioController? Instance { get; set; }

    protected override void OnCreated()
    {
        Instance = this;
        foreach (var r in audios)
        {
            if (string.IsNullOrEmpty(r.key)) continue;
            if (index.ContainsKey(r.key))
            {
                Log.Error($"Audio Key:{r.key} is repeated; the records after it are not indexed");
                break;
            }
            index[r.key] = r.clip;
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    AudioClip? Lookup(string? key)
    {
        if (key == null) return null;
        if (!index.TryGetValue(key, out var clip)) { Log.Warning($"Audio Key:{key} not found"); return null; }
        if (clip == null) { Log.Warning($"Audio Clip For Key:{key} is null"); return null; }
        return clip;
    }

    /// <summary>Plays the clip of this key once as a sound effect after delay seconds, unless 3 copies of it (`maxCountAtSameTime`) already play; an unknown key logs a warning.</summary>
    [LuaMember]
    public void PlayOnce(string? key, float delay = 0)
    {
        var clip = Lookup(key);
        if (clip != null) StartTask(PlayCounted(key!, clip, delay));
    }

    IEnumerator PlayCounted(string key, AudioClip clip, float delay)
    {
        if (delay > 0) yield return new WaitSeconds(delay);
        sfxCounter.TryGetValue(key, out var n);
        if (n >= maxCountAtSameTime) yield break;
        sfxCounter[key] = n + 1;
        AudioManager.Instance.PlaySoundEffect(clip, 1, 0);
        yield return new WaitSeconds(clip.Length);
        sfxCounter[key]--;
    }

    /// <summary>Plays the clip of this key as a music track (looping when asked) and answers its id; nil, with a warning, for an unknown key.</summary>
    [LuaMember]
    public string? Play(string? key, bool loop = false)
    {
        var clip = Lookup(key);
        return clip == null ? null : AudioManager.Instance.PlayMusic(clip, 1, loop, false);
    }

    /// <summary>Stops the track with this id; an unknown id, or none (what Play gives for a missing key), is ignored.</summary>
    [LuaMember]
    public void Stop(string? id) => AudioManager.Instance.StopMusicByGUID(id);

    /// <summary>Stops every music track and sound effect of the audio manager; the background music goes on.</summary>
    [LuaMember]
    public void StopAll() => AudioManager.Instance.StopAll(false);
}
