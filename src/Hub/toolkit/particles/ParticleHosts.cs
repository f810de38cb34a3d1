using System.Collections;
using VexaEngine;

namespace KivoParticle2D;

/// <summary>What the world host and the canvas host do alike.</summary>
internal static class ParticleHosts
{
    /// <summary>The config sprite's texture, else the config texture, else the material's main texture.</summary>
    public static Texture? MainTexture(Particle2DConfig? config, Material? material)
        => config?.sprite?.Texture ?? config?.texture ?? material?.MainTex;

    /// <summary>A config without a texture takes the material's main texture.</summary>
    public static void TakeMaterialTexture(Particle2DConfig? config, Material? material)
    {
        if (config is { texture: null } && material?.MainTex is { } t) config.texture = t;
    }

    public static void ReportNothingToDraw(Component host, Material? material)
        => Log.Warning($"{host.GetType().Name} on '{host.Name}': " + (material is null
            ? "no material, so it draws nothing"
            : $"material '{material.Name}' has no main texture and the config none, so it draws nothing"));

    static Material? defaultMaterial;

    /// <summary>The particle shader with no properties set, for a canvas host given no material.</summary>
    public static Material? DefaultMaterial
    {
        get
        {
            var shader = Shader.Find(Shader.ParticleName);
            if (shader is null) return null;
            if (defaultMaterial?.Shader != shader) defaultMaterial = new Material(shader) { Name = "Particle2D default" };
            return defaultMaterial;
        }
    }

    /// <summary>Plays after a delay in scaled seconds, unless the host is gone by then.</summary>
    public static IEnumerator PlayAfter(float seconds, Action play)
    {
        yield return new WaitSeconds(seconds);
        play();
    }
}
