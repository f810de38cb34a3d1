using System.Collections;
using VexaEngine;
using VexaEngine.Lua;

namespace KivoUtils;

/// <summary>
/// The app-wide sound service: one background-music source on its own object, music tracks on
/// child objects by id and by path, and one-shot sound effects on short-lived children.
/// </summary>
[LuaBind]
public class AudioManager : SingletonComponent<AudioManager>
{
    /// <summary>Where sounds named by path are found (the built-in resources by default).</summary>
    [LuaMember]
    public LoadPath loadPath { get; set; } = LoadPath.Resources;
    /// <summary>A prefix put as it is before sound paths that use the search path.</summary>
    [LuaMember]
    public string searchPath { get; set; } = "";
    AudioSource m_musicAS = null!;
    readonly Dictionary<string, AudioSource> m_musicAudio = new();
    readonly Dictionary<string, AudioSource> m_musicPathAudio = new();
    readonly List<string> m_removeGuids = new();
    // Tracks started without dontDestroy; a scene change ends them.
    readonly HashSet<string> m_sceneMusic = new();

    static AudioManager() => AudioAssets.RegisterDecoders();

    protected override void OnInit()
    {
        SceneObject.Name = "[AudioManager]";
        m_musicAS = SceneObject.GetComponent<AudioSource>() ?? NewMusicSource();
        SceneObject.KeepAcrossLoads = true;
        Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroyed()
    {
        // A host being shut down has no scene list left to leave.
        if (EngineHost.Current != null) Scenes.SceneLoaded -= OnSceneLoaded;
        base.OnDestroyed();
    }

    /// <summary>
    /// Music tracks live under the kept manager, so they would all outlive the scene; a track
    /// started without dontDestroy belongs to the scene it was started in and ends with it.
    /// </summary>
    void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        if (mode != LoadMode.Single || m_sceneMusic.Count == 0) return;
        foreach (var id in m_sceneMusic.ToArray()) StopMusicByGUID(id);
        m_sceneMusic.Clear();
    }

    AudioSource NewMusicSource()
    {
        var s = SceneObject.AddComponent<AudioSource>();
        s.Loop = true;
        s.PlayOnCreation = false;
        return s;
    }

    /// <summary>The one instance (created on first use); declared here so Lua reaches it on this class.</summary>
    [LuaMember]
    public static new AudioManager Instance => SingletonComponent<AudioManager>.Instance;

    /// <summary>The source that plays the background music (it loops).</summary>
    [LuaMember]
    public AudioSource BgmAudioSource => m_musicAS;

    /// <summary>The global listener volume, scaling every sound.</summary>
    [LuaMember]
    public float volume
    {
        get => AudioListener.Volume;
        set => AudioListener.Volume = value;
    }

    /// <summary>Volume of the background music, 0 to 1.</summary>
    [LuaMember]
    public float bgMusicVolume
    {
        get => m_musicAS.Volume;
        set => m_musicAS.Volume = value;
    }

    // Path resolution: Resources answers at once; StreamingAssets answers a frame task later.
    void Resolve(string resourcePath, bool useSearchPath, Action<AudioClip> then, Action? missing = null)
    {
        var prefix = useSearchPath ? searchPath : "";
        var path = prefix + resourcePath;
        if (loadPath == LoadPath.Resources)
        {
            var clip = Resources.Load<AudioClip>(path);
            if (clip != null) then(clip); else missing?.Invoke();
            return;
        }
        StartTask(LoadByUrl(path, then));
    }

    IEnumerator LoadByUrl(string path, Action<AudioClip> then)
    {
        string url = File.Exists(AppPaths.PersistentData + "/" + path)
            ? Util.FileAddress(AppPaths.PersistentData + "/" + path)
            : Util.FileAddress(PathUtil.streamingAssetPath + path);
        var handler = new AudioClipHandler(Path.GetFileNameWithoutExtension(path));
        using var request = WebRequest.Get(url, handler).Send();
        yield return request;
        if (!string.IsNullOrEmpty(request.ErrorText))
        {
            Log.Warning("Sound not found: " + request.ErrorText);
            yield break;
        }
        if (handler.Clip != null) then(handler.Clip);
    }

    /// <summary>Plays the sound at this path once, at this volume, after delay seconds; nil does nothing, and a missing sound logs a warning. Silent (nothing played) while the listener volume is below 0.01.</summary>
    [LuaMember]
    public void PlaySoundEffect(string? resourcePath, float volume = 1, float delay = 0, bool useSearchPath = true)
    {
        if (resourcePath == null || AudioListener.Volume < 0.01f) return;
        Resolve(resourcePath, useSearchPath, clip =>
        {
            clip.Name = resourcePath;
            PlaySoundEffect(clip, volume, delay);
        }, () => Log.Warning("Sound not found: " + resourcePath));
    }

    /// <summary>Plays the clip once on a new child source that goes when the clip ends, at this volume, after delay seconds; nil does nothing, nor does anything while the listener volume is below 0.01.</summary>
    [LuaMember]
    public void PlaySoundEffect(AudioClip? clip, float volume = 1, float delay = 0)
    {
        if (clip == null || AudioListener.Volume < 0.01f) return;
        var o = ChildAtOrigin(clip.Name);
        var source = o.AddComponent<AudioSource>();
        source.Loop = false;
        source.Volume = volume;
        source.Clip = clip;
        if (delay <= 0)
        {
            source.Play();
            SceneObject.Destroy(o, clip.Length);
        }
        else StartTask(DelayedEffect(source, o, delay, clip.Length));
    }

    static IEnumerator DelayedEffect(AudioSource source, SceneObject o, float delay, float length)
    {
        yield return new WaitSeconds(delay);
        if (source != null) source.Play();
        yield return new WaitSeconds(length);
        if (o != null) SceneObject.Destroy(o);
    }

    SceneObject ChildAtOrigin(string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(Transform, keepWorld: false);
        o.Transform.Position = System.Numerics.Vector3.Zero;
        return o;
    }

    /// <summary>Stops the first playing one-shot effect whose name contains this text (effects are named after their path or clip).</summary>
    [LuaMember]
    public void StopSoundEffect(string? resourcePath)
    {
        if (resourcePath == null) return;
        foreach (var s in SceneObject.GetComponentsInChildren<AudioSource>())
        {
            if (ReferenceEquals(s, m_musicAS) || s.Loop) continue;
            if (s.SceneObject.Name.Contains(resourcePath, StringComparison.Ordinal))
            {
                SceneObject.Destroy(s.SceneObject);
                return;
            }
        }
    }

    /// <summary>Plays a music track by path and answers its id; a track of this path already there is restarted if stopped and keeps its id. From the packaged assets the clip loads later and the answer is nil. A track without dontDestroy ends at the next scene load.</summary>
    [LuaMember]
    public string? PlayMusic(string? resourcePath, float volume = 1, bool isLoop = true, bool dontDestroy = false, bool useSearchPath = true)
    {
        if (string.IsNullOrEmpty(resourcePath))
        {
            Log.Warning("PlayMusic got Null or empty resourcePath");
            return null;
        }
        if (m_musicPathAudio.TryGetValue(resourcePath, out var playing) && playing != null)
        {
            if (!playing.IsPlaying) { playing.Loop = isLoop; playing.Play(); }
            return IdOf(playing);
        }
        string? id = null;
        Resolve(resourcePath, useSearchPath, clip =>
        {
            id = PlayMusic(clip, volume, isLoop, dontDestroy);
            if (id != null) m_musicPathAudio[resourcePath] = m_musicAudio[id];
        });
        return id;
    }

    /// <summary>Plays the clip as a music track on its own source and answers the track's id (nil for a nil clip). A track that does not loop is removed when it ends; without dontDestroy it also ends at the next scene load.</summary>
    [LuaMember]
    public string? PlayMusic(AudioClip? clip, float volume = 1, bool isLoop = true, bool dontDestroy = false)
    {
        if (clip == null) return null;
        var id = Guid.NewGuid().ToString("D");
        var o = new SceneObject("Music_" + id);
        if (dontDestroy) o.KeepAcrossLoads = true;
        o.Transform.SetParent(Transform, keepWorld: false);
        o.Transform.Position = System.Numerics.Vector3.Zero;
        var s = o.AddComponent<AudioSource>();
        s.Loop = isLoop;
        s.Volume = volume;
        s.Clip = clip;
        s.Play();
        m_musicAudio[id] = s;
        if (!dontDestroy) m_sceneMusic.Add(id);
        return id;
    }

    string? IdOf(AudioSource s)
    {
        foreach (var (id, v) in m_musicAudio) if (ReferenceEquals(v, s)) return id;
        return null;
    }

    /// <summary>Stops and removes the track with this id; an unknown id, or none, is ignored.</summary>
    [LuaMember]
    public void StopMusicByGUID(string? guid)
    {
        if (guid == null || !m_musicAudio.TryGetValue(guid, out var s)) return;
        if (s != null)
        {
            s.Stop();
            foreach (var (path, v) in m_musicPathAudio)
                if (ReferenceEquals(v, s)) { m_musicPathAudio.Remove(path); break; }
            SceneObject.Destroy(s.SceneObject);
        }
        m_musicAudio.Remove(guid);
        m_sceneMusic.Remove(guid);
    }

    /// <summary>Stops and removes the track started from this path; an unknown path is ignored.</summary>
    [LuaMember]
    public void StopMusicByPath(string? path)
    {
        if (path == null || !m_musicPathAudio.TryGetValue(path, out var s)) return;
        if (s != null)
        {
            s.Stop();
            var id = IdOf(s);
            if (id != null) { m_musicAudio.Remove(id); m_sceneMusic.Remove(id); }
            SceneObject.Destroy(s.SceneObject);
        }
        m_musicPathAudio.Remove(path);
    }

    /// <summary>The source of the track with this id, or nil.</summary>
    [LuaMember]
    public AudioSource? GetMusicByGUID(string? guid) => guid != null && m_musicAudio.TryGetValue(guid, out var s) && s != null ? s : null;
    /// <summary>The source of the track started from this path, or nil.</summary>
    [LuaMember]
    public AudioSource? GetMusicByPath(string? path) => path != null && m_musicPathAudio.TryGetValue(path, out var s) && s != null ? s : null;

    /// <summary>Plays the sound at this path as the background music (see the clip form); nil does nothing.</summary>
    [LuaMember]
    public void PlayBgMusic(string? resourcePath, bool isContinue = true, bool useSearchPath = true)
    {
        if (resourcePath != null) Resolve(resourcePath, useSearchPath, clip => PlayBgMusic(clip, isContinue));
    }

    /// <summary>Plays the clip as the looping background music; with isContinue (the default) a clip already playing goes on, else it starts over.</summary>
    [LuaMember]
    public void PlayBgMusic(AudioClip? clip, bool isContinue = true)
    {
        if (clip == null) return;
        if (isContinue && ReferenceEquals(m_musicAS.Clip, clip) && m_musicAS.IsPlaying) return;
        m_musicAS.Clip = clip;
        m_musicAS.Stop();
        m_musicAS.Play();
    }

    /// <summary>Stops the background music.</summary>
    [LuaMember]
    public void StopBgMusic() => m_musicAS.Stop();

    /// <summary>Stops and removes every music track and sound effect; the background music too when stopBgMusic is true.</summary>
    [LuaMember]
    public void StopAll(bool stopBgMusic = false)
    {
        foreach (var s in m_musicAudio.Values)
        {
            if (s == null) continue;
            s.Stop();
            SceneObject.Destroy(s.SceneObject);
        }
        m_musicAudio.Clear();
        m_musicPathAudio.Clear();
        m_sceneMusic.Clear();
        for (int i = Transform.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(Transform.GetChild(i).SceneObject);
        if (stopBgMusic) m_musicAS.Stop();
    }

    /// <summary>Drops finished one-shot tracks (and tracks destroyed elsewhere) at every fixed step.</summary>
    protected override void OnFixedStep()
    {
        if (m_musicAudio.Count == 0) return;
        m_removeGuids.Clear();
        foreach (var (id, s) in m_musicAudio)
            if (s == null || (!s.Loop && !s.IsPlaying)) m_removeGuids.Add(id);
        foreach (var id in m_removeGuids) StopMusicByGUID(id);
    }
}
