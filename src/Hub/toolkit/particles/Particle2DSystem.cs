using VexaEngine;
using VexaEngine.Lua;

namespace KivoParticle2D;

/// <summary>
/// A particle effect in the world: the simulator's mesh drawn by the object's mesh renderer with
/// the host's material (which must have a main texture, or the config a texture). It steps late in
/// every frame while playing.
/// </summary>
[LuaBind]
public class Particle2DSystem : Component
{
    Material? m_Material;
    [NonSerialized] MeshFilter? m_MeshFilter;
    [NonSerialized] MeshRenderer? m_MeshRenderer;
    /// <summary>Tint of every particle.</summary>
    [LuaMember] public Color color = Color.White;
    string m_SortingLayerName = SortingLayers.DefaultName;
    int m_SortingOrder;
    /// <summary>Simulation seconds per frame second.</summary>
    [LuaMember] public float speedScale = 1;
    /// <summary>Start emitting on the first frame (after delayPlay seconds).</summary>
    [LuaMember] public bool playOnAwake = true;
    /// <summary>Seconds after the first frame before a play-on-awake effect starts (0: at once).</summary>
    [LuaMember] public float delayPlay;
    /// <summary>A looping effect starts already filled by one life span of simulation.</summary>
    [LuaMember] public bool prewarm;
    /// <summary>Remove the object once an effect that does not loop is over.</summary>
    [LuaMember] public bool autoRemove;
    /// <summary>World: particles stay where they were born when the object moves. Self: they move with it.</summary>
    [LuaMember] public Space simulationSpace = Space.World;
    /// <summary>The settings the config was made from, kept for authors; nothing reads it at run time.</summary>
    [LuaMember] public TextAsset? effectConfig;
    /// <summary>The emitter's settings; a change takes effect at ResetParticle.</summary>
    [LuaMember] public Particle2DConfig? configValues = new();
    [NonSerialized] readonly HostedEmitter m_Particle2D = new();

    /// <summary>The material drawn with; setting it also sets the renderer's.</summary>
    [LuaMember] public Material? material
    {
        get => m_Material;
        set { m_Material = value; meshRenderer.Material = value; }
    }

    /// <summary>The sorting layer the particles draw in; nil sets "Default".</summary>
    [LuaMember] public string sortingLayerName
    {
        get => m_SortingLayerName;
        set { m_SortingLayerName = value ?? SortingLayers.DefaultName; meshRenderer.SortingLayerName = m_SortingLayerName; }
    }

    /// <summary>Draw order within the sorting layer; higher draws on top.</summary>
    [LuaMember] public int sortingOrder
    {
        get => m_SortingOrder;
        set { m_SortingOrder = value; meshRenderer.SortingOrder = value; }
    }

    /// <summary>The config sprite's texture, else the config texture, else the material's main texture.</summary>
    [LuaMember] public Texture? mainTexture => ParticleHosts.MainTexture(configValues, m_Material);

    /// <summary>The object's mesh filter holding the particles' mesh (added when missing).</summary>
    [LuaMember] public MeshFilter meshFilter => m_MeshFilter is { } f && f != null ? f : m_MeshFilter = GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();
    /// <summary>The object's mesh renderer that draws the particles (added when missing).</summary>
    [LuaMember] public MeshRenderer meshRenderer => m_MeshRenderer is { } r && r != null ? r : m_MeshRenderer = GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>();

    /// <summary>The simulator, once initialised.</summary>
    [LuaMember] public Particle2D? Emitter => m_Particle2D.Sim;

    protected override void OnFirstFrame()
    {
        ParticleHosts.TakeMaterialTexture(configValues, m_Material ?? meshRenderer.Material);
        Init();
        if (playOnAwake && delayPlay > 0) StartTask(ParticleHosts.PlayAfter(delayPlay, Play));
    }

    void Init()
    {
        var r = meshRenderer;
        r.SortingLayerName = m_SortingLayerName;
        r.SortingOrder = m_SortingOrder;
        m_Material ??= r.Material;
        if (m_Material is null || mainTexture is null || configValues is null)
        {
            ParticleHosts.ReportNothingToDraw(this, m_Material);
            return;
        }
        var sim = m_Particle2D.SetUp(Transform, simulationSpace, m_Material, playOnAwake, delayPlay, configValues, prewarm);
        r.Material = m_Material;
        meshFilter.Mesh = sim.mesh;
        (r.PropertyBlock ??= new PropertyBlock()).SetTexture(Material.MainTexture, mainTexture);
    }

    protected override void OnEnabled()
    {
        if (m_MeshRenderer is { } r && r != null) r.Enabled = true;
    }

    protected override void OnDisabled()
    {
        if (m_MeshRenderer is { } r && r != null) r.Enabled = false;
    }

    protected override void OnLateFrame()
    {
        if (!m_Particle2D.IsPlaying) return;
        UpdateParticles();
        m_Particle2D.RemoveWhenOver(this, autoRemove);
    }

    /// <summary>One step of frame time × speedScale; the renderer shows what the step before left (dark once it was over).</summary>
    [LuaMember] public void UpdateParticles()
    {
        var sim = m_Particle2D.Sim;
        var texture = mainTexture;
        if (m_Material is null || texture is null || sim?.mesh is null || configValues is null) return;
        meshRenderer.Enabled = !sim.isOver;
        HostedEmitter.Step(sim, simulationSpace, m_Material, color, configValues, texture, speedScale);
    }

    /// <summary>Starts emitting (endless for a looping config); asked before the first frame, it plays from there.</summary>
    [LuaMember] public void Play() => m_Particle2D.Play();

    /// <summary>Ends emission; live particles finish their lives, or go at once with clear.</summary>
    [LuaMember] public void Stop(bool clear = false) => m_Particle2D.Stop(clear);

    /// <summary>Empties the effect and sets it up again from configValues.</summary>
    [LuaMember] public void ResetParticle()
    {
        m_Particle2D.Stop(clear: true);
        Init();
    }

    protected override void OnDestroyed()
    {
        m_Particle2D.Destroy(drop: false);
        m_Material = null;
        if (m_MeshRenderer is { } r && r != null) r.Material = null;
        effectConfig = null;
        configValues = null;
    }
}
