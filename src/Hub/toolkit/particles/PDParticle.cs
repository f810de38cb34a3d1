using VexaEngine;

namespace KivoParticle2D;

/// <summary>A particle with its motion state; every delta is per second.</summary>
public class PDParticle : ParticleVO
{
    public Color colorArgb, colorArgbDelta;
    /// <summary>Birth point.</summary>
    public float startX, startY;
    public float velocityX, velocityY;
    public float radialAcceleration, tangentialAcceleration;
    public float emitRadius, emitRadiusDelta;
    public float emitRotation, emitRotationDelta;
    public float rotationDelta, scaleDelta;
}
