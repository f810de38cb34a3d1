using VexaEngine;

namespace KivoParticle2D;

/// <summary>
/// A host's simulator and a Play asked for before there was one: the control both hosts share.
/// </summary>
internal sealed class HostedEmitter
{
    bool playAsked;

    public Particle2D? Sim { get; private set; }

    /// <summary>Makes the simulator when needed and sets it up from the config; it plays at once unless a delay is due.</summary>
    public Particle2D SetUp(Transform transform, Space space, Material material, bool playOnAwake, float delayPlay, Particle2DConfig config, bool prewarm)
    {
        var sim = Sim ??= new Particle2D();
        sim.simulationSpace = space;
        sim.material = material;
        sim.Init(transform, (playOnAwake && delayPlay <= 0) || playAsked);
        playAsked = false;
        sim.SetParticle2DConfigVO(config, prewarm);
        return sim;
    }

    public void Play()
    {
        if (Sim is { } sim) sim.Play();
        else playAsked = true;
    }

    /// <summary>One step of frame time × speedScale with the host's settings of the moment; the config takes the texture drawn with.</summary>
    public static void Step(Particle2D sim, Space space, Material material, Color tint, Particle2DConfig config, Texture texture, float speedScale)
    {
        sim.simulationSpace = space;
        sim.material = material;
        sim.color = tint;
        config.texture = texture;
        sim.AdvanceTime(Time.DeltaTime * speedScale);
    }

    /// <summary>Ends emission (live particles finish, or go at once with clear); false when there is no simulator yet.</summary>
    public bool Stop(bool clear)
    {
        playAsked = false;
        if (Sim is not { } sim) return false;
        sim.emissionTime = 0;
        if (clear) sim.Clear();
        return true;
    }

    /// <summary>Whether the late-frame step runs: once the simulator plays, it steps every frame.</summary>
    public bool IsPlaying => Sim is { isPlaying: true };

    /// <summary>After the late-frame step: a finished effect that does not loop removes its object when asked to.</summary>
    public void RemoveWhenOver(Component host, bool autoRemove)
    {
        if (autoRemove && Sim is { config.isLooop: false, isOver: true }) SceneObject.Destroy(host.SceneObject);
    }

    /// <summary>Destroys the simulator; with drop the host forgets it too.</summary>
    public void Destroy(bool drop)
    {
        Sim?.Destroy();
        if (drop) Sim = null;
    }
}
