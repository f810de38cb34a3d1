using VexaEngine;
using VexaEngine.Lua;

namespace KivoParticle2D;

/// <summary>
/// Every setting of one emitter. Angles are radians, sizes and distances units of the host's local
/// space, times seconds, colours 0..1; each "Variance" is the spread of a random term around its value.
/// </summary>
[LuaBind]
public class Particle2DConfig
{
    /// <summary>A config with the default settings (an orange flame of 500 particles).</summary>
    [LuaMember] public Particle2DConfig() { }

    /// <summary>Cell of an atlas drawn for every particle; <see cref="texture"/> must then be its atlas.</summary>
    [LuaMember] public Sprite? sprite;
    /// <summary>Texture of the particles; the hosts fill it from their material when left empty.</summary>
    [LuaMember] public Texture? texture;
    /// <summary>GRAVITY shoots particles from a point; RADIAL swirls them around it.</summary>
    [LuaMember] public Particle2D.EmitterType emitterType = Particle2D.EmitterType.GRAVITY;
    /// <summary>Pool size (at most 16383).</summary>
    [LuaMember] public int maxParticles = 500;
    /// <summary>Spread of the birth point along x: each particle is born up to this far either side of the emitter.</summary>
    [LuaMember] public float emitterXVariance;
    /// <summary>Spread of the birth point along y, as `emitterXVariance`.</summary>
    [LuaMember] public float emitterYVariance;
    /// <summary>Emission time of an effect that does not loop.</summary>
    [LuaMember] public float defaultDuration = 1;
    /// <summary>Emit without end.</summary>
    [LuaMember] public bool isLooop = true;
    /// <summary>Seconds a particle lives (2 by default).</summary>
    [LuaMember] public float lifespan = 2;
    /// <summary>Spread of the life span, in seconds either side of `lifespan`.</summary>
    [LuaMember] public float lifespanVariance = 1.9f;
    /// <summary>Width at birth.</summary>
    [LuaMember] public float startSize = 70;
    /// <summary>Spread of the birth width either side of `startSize`.</summary>
    [LuaMember] public float startSizeVariance = 49.53f;
    /// <summary>Width at death.</summary>
    [LuaMember] public float endSize = 10;
    /// <summary>Spread of the death width either side of `endSize`.</summary>
    [LuaMember] public float endSizeVariance = 5;
    /// <summary>Direction of the birth velocity; also the start angle of radial motion.</summary>
    [LuaMember] public float emitAngle = -4.7123f;
    /// <summary>Spread of the birth direction either side of `emitAngle`, in radians.</summary>
    [LuaMember] public float emitAngleVariance = -0.0349f;
    /// <summary>Rotation of the quad at birth.</summary>
    [LuaMember] public float startRotation;
    /// <summary>Spread of the birth rotation, in radians.</summary>
    [LuaMember] public float startRotationVariance;
    /// <summary>Turn toward <see cref="endRotation"/> over the life.</summary>
    [LuaMember] public bool enableEndRotation = true;
    /// <summary>Rotation of the quad at death, in radians, when `enableEndRotation` is on.</summary>
    [LuaMember] public float endRotation;
    /// <summary>Spread of the death rotation, in radians.</summary>
    [LuaMember] public float endRotationVariance;
    /// <summary>Birth speed (gravity emitter).</summary>
    [LuaMember] public float speed = 100;
    /// <summary>Spread of the birth speed either side of `speed`.</summary>
    [LuaMember] public float speedVariance = 30;
    /// <summary>Constant acceleration (gravity emitter).</summary>
    [LuaMember] public float gravityX;
    /// <summary>Constant acceleration along y (gravity emitter); `gravityX` is along x.</summary>
    [LuaMember] public float gravityY;
    /// <summary>Acceleration away from the birth point (gravity emitter).</summary>
    [LuaMember] public float radialAcceleration;
    /// <summary>Spread of the radial acceleration.</summary>
    [LuaMember] public float radialAccelerationVariance;
    /// <summary>Acceleration across the radial direction (gravity emitter).</summary>
    [LuaMember] public float tangentialAcceleration;
    /// <summary>Spread of the tangential acceleration.</summary>
    [LuaMember] public float tangentialAccelerationVariance;
    /// <summary>Radius at birth (radial emitter).</summary>
    [LuaMember] public float maxRadius = 100;
    /// <summary>Spread of the birth radius (radial emitter).</summary>
    [LuaMember] public float maxRadiusVariance;
    /// <summary>Radius at death (radial emitter).</summary>
    [LuaMember] public float minRadius;
    /// <summary>Spread of the death radius (radial emitter).</summary>
    [LuaMember] public float minRadiusVariance;
    /// <summary>Angular speed around the emitter (radial emitter).</summary>
    [LuaMember] public float rotatePerSecond;
    /// <summary>Spread of the angular speed (radial emitter), in radians per second.</summary>
    [LuaMember] public float rotatePerSecondVariance;
    /// <summary>Colour at birth (an orange of alpha 0.62 by default).</summary>
    [LuaMember] public Color startColor = new(1, 0.3593508f, 0, 0.6196079f);
    /// <summary>Spread of each channel of the birth colour (0 by default).</summary>
    [LuaMember] public Color startColorVariance = new(0, 0, 0, 0);
    /// <summary>Colour at death (an opaque orange by default).</summary>
    [LuaMember] public Color endColor = new(1, 0.3593508f, 0, 1);
    /// <summary>Spread of each channel of the death colour (0 by default).</summary>
    [LuaMember] public Color endColorVariance = new(0, 0, 0, 0);
    /// <summary>Also tint by <see cref="lifeColors"/> over the life.</summary>
    [LuaMember] public bool enableLifeColor;
    /// <summary>Tint sampled at age ÷ life.</summary>
    [LuaMember] public ColorGradient? lifeColors;
}
