using VexaEngine;

namespace KivoParticle2D;

/// <summary>What is drawn of one particle.</summary>
public class ParticleVO
{
    public float x, y;
    public float scale = 1;
    /// <summary>Radians.</summary>
    public float rotation;
    public Color color = Color.White;
    /// <summary>Age, seconds.</summary>
    public float currentTime;
    /// <summary>Life, seconds.</summary>
    public float totalTime;
}
