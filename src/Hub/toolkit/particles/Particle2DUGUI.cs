using VexaEngine;
using VexaEngine.Lua;

namespace KivoParticle2D;

/// <summary>
/// A particle effect inside a canvas: a UI graphic whose canvas renderer takes the simulator's mesh
/// directly (in the rectangle's local units, clipped and masked like any graphic). Its own colour
/// tints the particles; without a material of its own it draws with the particle shader.
/// </summary>
[LuaBind]
public class Particle2DUGUI : Graphic
{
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
    /// <summary>World: particles stay where they were born when the rectangle moves. Self: they move with it.</summary>
    [LuaMember] public Space simulationSpace = Space.World;
    /// <summary>Kept for authors; nothing reads it at run time.</summary>
    [LuaMember] public bool rectTransAutosize = true;
    /// <summary>The settings the config was made from, kept for authors; nothing reads it at run time.</summary>
    [LuaMember] public TextAsset? effectConfig;
    /// <summary>The emitter's settings; a change takes effect at ResetParticle.</summary>
    [LuaMember] public Particle2DConfig? configValues = new();
    [NonSerialized] readonly HostedEmitter m_Particle2D = new();
    [NonSerialized] int steppedFrame = -1;

    /// <summary>The material drawn with: the graphic's own, else the particle shader's default.</summary>
    Material? DrawMaterial => Material ?? ParticleHosts.DefaultMaterial;

    /// <summary>The config sprite's texture, else the config texture, else the material's main texture.</summary>
    [LuaMember] public Texture? mainTexture => ParticleHosts.MainTexture(configValues, DrawMaterial);
    public override Texture? MainTexture => mainTexture;

    /// <summary>The simulator, once initialised.</summary>
    [LuaMember] public Particle2D? Emitter => m_Particle2D.Sim;

    protected override void OnFirstFrame()
    {
        RaycastTarget = false;
        ParticleHosts.TakeMaterialTexture(configValues, DrawMaterial);
        Init();
        if (playOnAwake && delayPlay > 0) StartTask(ParticleHosts.PlayAfter(delayPlay, Play));
    }

    void Init()
    {
        var material = DrawMaterial;
        if (material is null || mainTexture is null || configValues is null)
        {
            ParticleHosts.ReportNothingToDraw(this, material);
            return;
        }
        m_Particle2D.SetUp(Transform, simulationSpace, material, playOnAwake, delayPlay, configValues, prewarm);
        CanvasRenderer.Material = material;
        CanvasRenderer.Texture = mainTexture;
    }

    /// <summary>The graphic's own geometry is nothing: the particles' mesh goes to the canvas renderer instead.</summary>
    protected override void OnPopulateMesh(VertexList vh) => vh.Clear();

    protected override void OnLateFrame()
    {
        if (!m_Particle2D.IsPlaying) return;
        UpdateParticles();
        m_Particle2D.RemoveWhenOver(this, autoRemove);
    }

    /// <summary>
    /// One step of frame time × speedScale, tinted by the graphic's colour, and the mesh handed to
    /// the canvas renderer (none once over). A second call in the same frame (the canvas rebuild
    /// after the late step) hands the mesh again without stepping twice.
    /// </summary>
    [LuaMember] public void UpdateParticles()
    {
        var sim = m_Particle2D.Sim;
        var texture = mainTexture;
        if (DrawMaterial is not { } material || texture is null || sim?.mesh is null || configValues is null) return;
        if (steppedFrame != Time.FrameCount)
        {
            steppedFrame = Time.FrameCount;
            HostedEmitter.Step(sim, simulationSpace, material, Color, configValues, texture, speedScale);
        }
        CanvasRenderer.SetMesh(sim.isOver ? null : sim.mesh);
    }

    /// <summary>After the graphic's own rebuild, the pre-render stage hands the particles' mesh over (when not culled).</summary>
    [LuaMember] public override void Rebuild(CanvasUpdate update)
    {
        base.Rebuild(update);
        if (update != CanvasUpdate.PreRender) return;
        // The graphic's own material is none when unset; the particles draw with the default one then.
        CanvasRenderer.Material = DrawMaterial;
        if (!CanvasRenderer.Cull) UpdateParticles();
        if (m_Particle2D.Sim is not { isPlaying: true }) CanvasRenderer.SetMesh((Mesh?)null);
    }

    /// <summary>Starts emitting (endless for a looping config); asked before the first frame, it plays from there.</summary>
    [LuaMember] public void Play() => m_Particle2D.Play();

    /// <summary>Ends emission; live particles finish their lives, or go at once with clear.</summary>
    [LuaMember] public void Stop(bool clear = false)
    {
        if (m_Particle2D.Stop(clear) && clear) CanvasRenderer.SetMesh(m_Particle2D.Sim!.mesh);
    }

    /// <summary>Empties the effect and sets it up again from configValues.</summary>
    [LuaMember] public void ResetParticle()
    {
        m_Particle2D.Stop(clear: true);
        Init();
    }

    protected override void OnDestroyed()
    {
        m_Particle2D.Destroy(drop: true);
        Material = null;
        effectConfig = null;
        configValues = null;
        base.OnDestroyed();
    }
}
