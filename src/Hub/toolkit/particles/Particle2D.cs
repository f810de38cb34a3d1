using System.Numerics;
using Hub.Toolkit.Input;
using VexaEngine;
using VexaEngine.Lua;

namespace KivoParticle2D;

/// <summary>
/// A CPU particle emitter: a fixed pool of particles written into one mesh, four vertices a
/// particle. Dead particles leave the live range by a swap with the last live one and their quads
/// collapse to a point, so a step writes positions and colours only and never reallocates. Its
/// host owns it and steps it once a frame.
/// </summary>
[LuaBind]
public class Particle2D
{
    /// <summary>How particles move after they are born.</summary>
    [LuaBind]
    public enum EmitterType
    {
        /// <summary>Flying off with a speed and angle, pulled by gravity and by radial and tangential acceleration.</summary>
        GRAVITY = 0,
        /// <summary>Circling the emitter, the radius going from the maximum to the minimum radius while they turn.</summary>
        RADIAL = 1,
    }

    /// <summary>4 × 16383 = 65532 vertices, the most one mesh of 16-bit indices holds.</summary>
    public const int MAX_NUM_PARTICLES = 16383;

    static readonly Vector3 BoundsSize = new(10000, 10000, 0.1f);

    internal Mesh? m_Mesh;
    internal Vector3[] m_Vertices = [];
    internal Vector2[] m_Uvs = [];
    internal Color32[] m_Colors = [];
    internal int[] m_Triangles = [];
    internal readonly Vector2[] m_CellUv = new Vector2[4];
    internal PDParticle[] m_Particles = [];
    internal float m_FrameTime;
    internal int m_NumParticles;
    internal int m_Capacity = 100;
    /// <summary>Particles per second.</summary>
    public float emissionRate = 10;
    /// <summary>Seconds of emission left: <see cref="float.MaxValue"/> is endless, 0 not emitting.</summary>
    public float emissionTime;
    /// <summary>The emitter point in local units.</summary>
    public float emitterX, emitterY;
    /// <summary>Tint of every particle (the hosts set it each step).</summary>
    public Color color = Color.White;
    public Material? material;
    /// <summary>World: particles stay where they were born when the host moves. Self: they move with it.</summary>
    public Space simulationSpace = Space.World;
    /// <summary>The box around the emitter's world position that the mesh reports as its bounds.</summary>
    internal Bounds m_bounds;
    /// <summary>Raised when emission has ended and the last particle died.</summary>
    public event Action? OnComplete;
    internal Particle2DConfig? m_particleConfigVO;
    internal Transform? m_transform;
    internal bool m_isOver;
    internal bool m_IsPlayed;
    /// <summary>The emitter's uniform numbers; reset it with a seed for the same particles every run.</summary>
    public ParticleRandom random = new();

    public Vector3[] vertices => m_Vertices;
    public Vector2[] uvs => m_Uvs;
    public Color32[] colors => m_Colors;
    public Particle2DConfig? config => m_particleConfigVO;
    public Mesh? mesh => m_Mesh;
    /// <summary>True after a step that ended with no live particle.</summary>
    public bool isOver => m_isOver;
    public bool isPlaying => m_IsPlayed;
    public int numParticles => m_NumParticles;
    public bool isEmitting => emissionTime > 0 && emissionRate > 0;
    /// <summary>The pool size; setting it makes a new pool and mesh (clamped to 0 .. 16383).</summary>
    public int capacity { get => m_Capacity; set => SetCapacity(value); }

    /// <summary>Pixel width of one particle's picture: the sprite's rectangle, else the texture, else 2.</summary>
    public float textureWidth => m_particleConfigVO?.sprite is { } s ? s.Rect.Width : m_particleConfigVO?.texture is { } t ? t.Width : 2;
    public float textureHeight => m_particleConfigVO?.sprite is { } s ? s.Rect.Height : m_particleConfigVO?.texture is { } t ? t.Height : 2;

    // -- set-up --

    public void Init(Transform? transform, bool isPlayOnAwake = true)
    {
        m_transform = transform;
        if (m_Mesh is null)
        {
            m_Mesh = new Mesh { Name = "Particle2D" };
            m_Mesh.MarkDynamic();
        }
        m_FrameTime = 0;
        emitterX = emitterY = 0;
        if (isPlayOnAwake)
        {
            m_IsPlayed = true;
            emissionTime = float.MaxValue;
        }
        emissionRate = 10;
        m_bounds = new Bounds(transform?.Position ?? Vector3.Zero, BoundsSize);
    }

    public void SetParticle2DConfigVO(Particle2DConfig config, bool prewarm = false)
    {
        ArgumentNullException.ThrowIfNull(config);
        m_particleConfigVO = config;
        emissionTime = config.isLooop ? float.MaxValue : config.defaultDuration;
        SetCapacity(config.maxParticles);
        if (prewarm && config.isLooop)
            AdvanceTime(MathF.Max(0, random.Around(config.lifespan, config.lifespanVariance)));
    }

    void SetCapacity(int value)
    {
        value = Math.Clamp(value, 0, MAX_NUM_PARTICLES);
        var old = m_Particles;
        m_Particles = new PDParticle[value];
        // Live particles carry on in the new pool as far as it holds them.
        int keep = Math.Min(m_NumParticles, value);
        for (int i = 0; i < value; i++) m_Particles[i] = i < keep && i < old.Length ? old[i] : CreateParticle();
        m_NumParticles = keep;
        m_Capacity = value;
        UpdateMesh();
        UpdateEmissionRate();
    }

    /// <summary>Particles per second such that a full pool lives one life span: capacity ÷ life span.</summary>
    public void UpdateEmissionRate()
    {
        if (m_particleConfigVO is { lifespan: > 0 } c) emissionRate = m_Capacity / c.lifespan;
    }

    /// <summary>Fresh buffers for the capacity: every quad collapsed at the emitter, each slot a little nearer than the one before.</summary>
    public void UpdateMesh()
    {
        int n = m_Capacity;
        m_Vertices = new Vector3[4 * n];
        m_Uvs = new Vector2[4 * n];
        m_Colors = new Color32[4 * n];
        m_Triangles = new int[6 * n];
        ComputeCellUv();
        var white = new Color32(255, 255, 255, 255);
        for (int q = 0; q < n; q++)
        {
            int b = 4 * q;
            var collapsed = new Vector3(0, 0, -0.00001f * b);
            for (int k = 0; k < 4; k++)
            {
                m_Vertices[b + k] = collapsed;
                m_Uvs[b + k] = m_CellUv[k];
                m_Colors[b + k] = white;
            }
            int t = 6 * q;
            m_Triangles[t] = b + 2; m_Triangles[t + 1] = b + 1; m_Triangles[t + 2] = b;
            m_Triangles[t + 3] = b; m_Triangles[t + 4] = b + 3; m_Triangles[t + 5] = b + 2;
        }
        if (m_Mesh is null) return;
        m_Mesh.SubMeshCount = 1;
        m_Mesh.SetVertices((ReadOnlySpan<Vector3>)m_Vertices);
        m_Mesh.SetUVs((ReadOnlySpan<Vector2>)m_Uvs);
        m_Mesh.SetColors((ReadOnlySpan<Color32>)m_Colors);
        m_Mesh.SetTriangles((ReadOnlySpan<int>)m_Triangles);
        m_Mesh.Bounds = LocalBounds;
    }

    /// <summary>Recomputes the cell coordinates (after the sprite or texture changed) and gives them to every quad.</summary>
    public void UpdateUV()
    {
        ComputeCellUv();
        for (int i = 0; i < m_Uvs.Length; i++) m_Uvs[i] = m_CellUv[i & 3];
        m_Mesh?.SetUVs((ReadOnlySpan<Vector2>)m_Uvs);
    }

    // Corner order top left, bottom left, bottom right, top right. A sprite's cell runs right to
    // left across the quad (drawn mirrored); a whole texture does not.
    void ComputeCellUv()
    {
        var c = m_particleConfigVO;
        if (c?.sprite is { } s && c.texture is { Width: > 0, Height: > 0 } tex)
        {
            var r = s.Rect;
            float w = tex.Width, h = tex.Height;
            m_CellUv[0] = new((r.X + r.Width) / w, (r.Y + r.Height) / h);
            m_CellUv[1] = new((r.X + r.Width) / w, r.Y / h);
            m_CellUv[2] = new(r.X / w, r.Y / h);
            m_CellUv[3] = new(r.X / w, (r.Y + r.Height) / h);
        }
        else
        {
            m_CellUv[0] = new(0, 1);
            m_CellUv[1] = new(0, 0);
            m_CellUv[2] = new(1, 0);
            m_CellUv[3] = new(1, 1);
        }
    }

    // -- control --

    /// <summary>Starts emitting for a duration (NaN: endless for a looping config, else its default duration); nothing but the playing flag changes at emission rate 0.</summary>
    public void Play(float duration = float.NaN)
    {
        m_IsPlayed = true;
        if (emissionRate == 0) return;
        emissionTime = !float.IsNaN(duration) ? duration
            : m_particleConfigVO is { isLooop: false } c ? c.defaultDuration
            : float.MaxValue;
    }

    /// <summary>Ends emission; live particles finish their lives unless cleared.</summary>
    public void Stop(bool clearParticles = false)
    {
        emissionTime = 0;
        if (clearParticles) Clear();
    }

    /// <summary>No live particle, every quad collapsed, at once.</summary>
    public void Clear()
    {
        m_NumParticles = 0;
        for (int q = 0; q < m_Capacity; q++) CollapseQuad(q);
        m_Mesh?.SetVertices((ReadOnlySpan<Vector3>)m_Vertices);
    }

    /// <summary>Adds up to n particles (never past the capacity), each already part-way through its life.</summary>
    public void Populate(int count)
    {
        if (m_particleConfigVO is null) return;
        int n = Math.Min(count, Math.Min(m_Capacity, m_Particles.Length) - m_NumParticles);
        for (int i = 0; i < n; i++)
        {
            var p = m_Particles[m_NumParticles];
            InitParticle(p);
            // A refused birth stays outside the live range, where nothing draws it.
            if (p.totalTime <= 0) continue;
            AdvanceParticle(p, random.Next01() * p.totalTime);
            m_NumParticles++;
        }
    }

    public void Destroy()
    {
        m_particleConfigVO = null;
        m_transform = null;
        m_Particles = [];
        m_NumParticles = 0;
        m_Triangles = [];
        m_Mesh = null;
        m_Vertices = [];
        m_Uvs = [];
        m_Colors = [];
        m_Capacity = 0;
    }

    /// <summary>Writes x and y of one vertex; z keeps its value.</summary>
    public void SetVertex(int index, float x, float y)
    {
        ref var v = ref m_Vertices[index];
        v.X = x;
        v.Y = y;
    }

    void CollapseQuad(int q)
    {
        int b = 4 * q;
        SetVertex(b, 0, 0); SetVertex(b + 1, 0, 0); SetVertex(b + 2, 0, 0); SetVertex(b + 3, 0, 0);
    }

    // -- the step --

    public void AdvanceTime(float seconds)
    {
        if (m_particleConfigVO is not { } config) return;
        float t = seconds;

        // Ageing: a dead particle swaps with the last live one and the walk looks at its slot again.
        int i = 0;
        while (i < m_NumParticles)
        {
            var p = m_Particles[i];
            if (p.currentTime < p.totalTime)
            {
                AdvanceParticle(p, t);
                i++;
                continue;
            }
            int last = m_NumParticles - 1;
            if (i != last)
            {
                m_Particles[i] = m_Particles[last];
                m_Particles[last] = p;
            }
            CollapseQuad(last);
            m_NumParticles--;
            if (m_NumParticles == 0 && emissionTime == 0)
            {
                RaiseComplete();
                if (m_particleConfigVO is null) return; // destroyed by a handler
            }
        }

        if (emissionTime > 0)
        {
            if (emissionRate > 0)
            {
                m_FrameTime += t;
                float step = 1 / emissionRate;
                int room = Math.Min(m_Capacity, m_Particles.Length);
                while (m_FrameTime > 0)
                {
                    if (m_NumParticles >= room)
                    {
                        // A full pool stays full for the rest of this step: skip its empty turns at once.
                        m_FrameTime -= step * MathF.Max(1, MathF.Ceiling(m_FrameTime / step));
                        break;
                    }
                    var p = m_Particles[m_NumParticles];
                    InitParticle(p);
                    if (p.totalTime > 0)
                    {
                        AdvanceParticle(p, m_FrameTime);
                        m_NumParticles++;
                    }
                    m_FrameTime -= step;
                }
            }
            if (emissionTime != float.MaxValue)
            {
                emissionTime = emissionTime - t > 0 ? emissionTime - t : 0;
                if (emissionTime == 0 && m_NumParticles == 0)
                {
                    RaiseComplete();
                    if (m_particleConfigVO is null) return;
                }
            }
        }

        if (m_NumParticles == 0)
        {
            m_isOver = true;
            return;
        }

        WriteQuads(config);
        if (emissionTime == 0)
            for (int q = m_NumParticles; q < m_Capacity; q++) CollapseQuad(q);
        HandGeometryToMesh();
        m_isOver = false;
    }

    void WriteQuads(Particle2DConfig config)
    {
        float w = textureWidth, h = textureHeight;
        float ox = 0, oy = 0;
        if (InWorldSpace)
        {
            var o = m_transform!.InverseTransformPoint(Vector3.Zero);
            ox = o.X; oy = o.Y;
        }
        var life = config.enableLifeColor ? config.lifeColors : null;
        var tint = color;
        for (int i = 0; i < m_NumParticles; i++)
        {
            var p = m_Particles[i];
            int b = 4 * i;
            var c = p.color * tint;
            if (life is not null && p.totalTime > 0) c *= life.Evaluate(p.currentTime / p.totalTime);
            var c32 = (Color32)c;
            m_Colors[b] = c32; m_Colors[b + 1] = c32; m_Colors[b + 2] = c32; m_Colors[b + 3] = c32;

            float xo = w * 0.5f * p.scale, yo = h * 0.5f * p.scale;
            float cx = p.x + ox, cy = p.y + oy;
            if (p.rotation == 0)
            {
                SetVertex(b, cx - xo, cy + yo);
                SetVertex(b + 1, cx - xo, cy - yo);
                SetVertex(b + 2, cx + xo, cy - yo);
                SetVertex(b + 3, cx + xo, cy + yo);
            }
            else
            {
                var (s, co) = MathF.SinCos(p.rotation);
                float xc = xo * co, xs = xo * s, yc = yo * co, ys = yo * s;
                SetVertex(b, cx - xc - ys, cy - xs + yc);
                SetVertex(b + 1, cx - xc + ys, cy - xs - yc);
                SetVertex(b + 2, cx + xc + ys, cy + xs - yc);
                SetVertex(b + 3, cx + xc - ys, cy + xs + yc);
            }
        }
    }

    void HandGeometryToMesh()
    {
        if (m_Mesh is null) return;
        m_Mesh.SetVertices((ReadOnlySpan<Vector3>)m_Vertices);
        m_Mesh.SetColors((ReadOnlySpan<Color32>)m_Colors);
        m_bounds.Center = m_transform?.Position ?? Vector3.Zero;
        m_Mesh.Bounds = LocalBounds;
    }

    // The mesh's bounds are in its own space, where the emitter's world position is the origin.
    static Bounds LocalBounds => new(Vector3.Zero, BoundsSize);

    bool InWorldSpace => m_transform is not null && simulationSpace == Space.World
        && m_particleConfigVO?.emitterType != EmitterType.RADIAL;

    void RaiseComplete()
    {
        if (OnComplete is { } handlers) Handlers.Raise(handlers, null, "Particle2D.OnComplete", h => h());
    }

    // -- one particle --

    public virtual PDParticle CreateParticle() => new();

    /// <summary>Gives birth in a slot: a life (none when not positive), a place, a motion, sizes, colours and rotations.</summary>
    public virtual void InitParticle(PDParticle particle)
    {
        var c = m_particleConfigVO;
        var r = random;
        if (c is null) { particle.currentTime = particle.totalTime = 0; return; }
        float life = r.Around(c.lifespan, c.lifespanVariance);
        particle.currentTime = 0;
        particle.totalTime = MathF.Max(life, 0);
        if (life <= 0) return;

        float ex = emitterX, ey = emitterY;
        if (InWorldSpace)
        {
            var local = m_transform!.InverseTransformPoint(new Vector3(emitterX, emitterY, 0));
            ex = -local.X; ey = -local.Y;
        }
        particle.x = r.Around(ex, c.emitterXVariance);
        particle.startX = ex;
        particle.startY = ey;
        particle.y = r.Around(ey, c.emitterYVariance);

        float angle = r.Around(c.emitAngle, c.emitAngleVariance);
        float speed = r.Around(c.speed, c.speedVariance);
        var (sin, cos) = MathF.SinCos(angle);
        particle.velocityX = cos * speed;
        particle.velocityY = sin * speed;

        particle.emitRadius = r.Around(c.maxRadius, c.maxRadiusVariance);
        particle.emitRadiusDelta = (r.Around(c.minRadius, c.minRadiusVariance) - particle.emitRadius) / life;

        particle.emitRotation = r.Around(c.emitAngle, c.emitAngleVariance);
        particle.emitRotationDelta = r.Around(c.rotatePerSecond, c.rotatePerSecondVariance);

        particle.radialAcceleration = r.Around(c.radialAcceleration, c.radialAccelerationVariance);
        particle.tangentialAcceleration = r.Around(c.tangentialAcceleration, c.tangentialAccelerationVariance);

        float s0 = r.Around(c.startSize, c.startSizeVariance);
        float s1 = r.Around(c.endSize, c.endSizeVariance);
        if (c.texture is not null)
        {
            s0 = MathF.Max(s0, 0.1f);
            s1 = MathF.Max(s1, 0.1f);
            float w = textureWidth;
            particle.scale = s0 / w;
            particle.scaleDelta = (s1 - s0) / life / w;
        }
        else
        {
            particle.scale = 1;
            particle.scaleDelta = 0;
        }

        var start = Vary(c.startColor, c.startColorVariance);
        var end = Vary(c.endColor, c.endColorVariance);
        particle.colorArgb = start;
        particle.color = start;
        particle.colorArgbDelta = (end - start) / life;

        float r0 = r.Around(c.startRotation, c.startRotationVariance);
        float r1 = r.Around(c.endRotation, c.endRotationVariance);
        particle.rotation = r0;
        particle.rotationDelta = c.enableEndRotation ? (r1 - r0) / life : 0;
    }

    // A random number is drawn only for a component whose variance is not 0.
    Color Vary(Color value, Color variance)
    {
        var r = random;
        if (variance.R != 0) value.R = r.Around(value.R, variance.R);
        if (variance.G != 0) value.G = r.Around(value.G, variance.G);
        if (variance.B != 0) value.B = r.Around(value.B, variance.B);
        if (variance.A != 0) value.A = r.Around(value.A, variance.A);
        return value;
    }

    /// <summary>Moves one particle on by up to t seconds (never past the end of its life).</summary>
    public virtual void AdvanceParticle(PDParticle particle, float seconds)
    {
        var c = m_particleConfigVO!;
        float t = MathF.Min(seconds, particle.totalTime - particle.currentTime);
        particle.currentTime += t;

        if (c.emitterType == EmitterType.RADIAL)
        {
            particle.emitRotation += particle.emitRotationDelta * t;
            particle.emitRadius += particle.emitRadiusDelta * t;
            var (sin, cos) = MathF.SinCos(particle.emitRotation);
            particle.x = emitterX - cos * particle.emitRadius;
            particle.y = emitterY - sin * particle.emitRadius;
        }
        else
        {
            float dx = particle.x - particle.startX, dy = particle.y - particle.startY;
            float dist = MathF.Max(MathF.Sqrt(dx * dx + dy * dy), 0.01f);
            float rx = dx / dist, ry = dy / dist;
            float ax = c.gravityX + rx * particle.radialAcceleration - ry * particle.tangentialAcceleration;
            float ay = c.gravityY + ry * particle.radialAcceleration + rx * particle.tangentialAcceleration;
            particle.velocityX += t * ax;
            particle.velocityY += t * ay;
            particle.x += t * particle.velocityX;
            particle.y += t * particle.velocityY;
        }

        particle.scale += particle.scaleDelta * t;
        particle.rotation += particle.rotationDelta * t;
        particle.colorArgb += particle.colorArgbDelta * t;
        particle.color = particle.colorArgb;
    }
}
