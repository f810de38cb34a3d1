using System.Numerics;
using VexaEngine.Lua;
using LibraryBody = nkast.Aether.Physics2D.Dynamics.Body;
using LibraryBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace VexaEngine;

/// <summary>
/// Moves its object in the x-y plane once per fixed step, with its colliders (on this object and
/// on children without a body of their own). Dynamic bodies fall with the world's gravity (times
/// <see cref="GravityScale"/>), take forces and impulses, collide, rest, stack, bounce and slide,
/// and fall asleep when they come to rest; kinematic bodies move only by the velocity they are
/// given and push dynamic ones aside; static bodies stay put. Moving the object from a script
/// puts the body there.
/// </summary>
[LuaBind]
public sealed class RigidBody2D : Component
{
    const float Degrees = 180f / MathF.PI;

    BodyKind kind = BodyKind.Dynamic;
    float mass = 1f;
    float gravityScale = 1f;
    float linearDrag, angularDrag;
    bool freezeRotation;
    // Kept in step with the library body after each fixed step, so a clone starts moving as the original did.
    Vector2 velocity;
    float angularVelocity;
    [NonSerialized] Physics2DWorld? world;
    [NonSerialized] LibraryBody? body;
    [NonSerialized] bool poseDirty;
    [NonSerialized] float syncedAngle;

    /// <summary>Dynamic (the default), Kinematic or Static.</summary>
    [LuaMember] public BodyKind Kind
    {
        get => kind;
        set
        {
            if (kind == value) return;
            kind = value;
            if (body is null) return;
            body.BodyType = LibraryKind(value);
            body.Awake = true;
            ApplyMass();
        }
    }

    /// <summary>World units per second.</summary>
    [LuaMember] public Vector2 Velocity
    {
        get => body is null ? velocity : LibraryMath.FromPlanar(body.LinearVelocity);
        set
        {
            velocity = value;
            if (body is not null) { body.LinearVelocity = LibraryMath.ToPlanar(value); if (value != Vector2.Zero) body.Awake = true; }
        }
    }

    /// <summary>Degrees per second, counter-clockwise about z.</summary>
    [LuaMember] public float AngularVelocity
    {
        get => body is null ? angularVelocity : body.AngularVelocity * Degrees;
        set
        {
            angularVelocity = value;
            if (body is not null) { body.AngularVelocity = value / Degrees; if (value != 0) body.Awake = true; }
        }
    }

    /// <summary>How strongly the world's gravity pulls this body: 1 normal (the default), 0 none, negative upwards; an infinite value is an error.</summary>
    [LuaMember] public float GravityScale
    {
        get => gravityScale;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a gravity scale must be finite");
            gravityScale = value;
            if (body is not null) { body.IgnoreGravity = value != 1f; body.Awake = true; }
        }
    }

    /// <summary>Kilograms (1 by default); zero, negative or infinite is an error.</summary>
    [LuaMember] public float Mass
    {
        get => mass;
        set
        {
            mass = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive and finite");
            ApplyMass();
        }
    }

    /// <summary>How fast the velocity fades by itself, per second (0: never).</summary>
    [LuaMember] public float LinearDrag
    {
        get => linearDrag;
        set { linearDrag = NotNegative(value, "a drag"); if (body is not null) body.LinearDamping = value; }
    }

    /// <summary>How fast the spin fades by itself, per second (0: never).</summary>
    [LuaMember] public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = NotNegative(value, "a drag"); if (body is not null) body.AngularDamping = value; }
    }

    /// <summary>Keeps the body from turning, whatever hits it.</summary>
    [LuaMember] public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; if (body is not null) { body.FixedRotation = value; ApplyMass(); } }
    }

    /// <summary>At rest and left out of the step until something touches, pushes or moves it.</summary>
    [LuaMember] public bool IsSleeping => body is not null && kind != BodyKind.Static && !body.Awake;

    /// <summary>Wakes a sleeping body so that it takes part in the step again.</summary>
    [LuaMember] public void WakeUp() { if (body is not null) body.Awake = true; }
    /// <summary>Puts the body to sleep until something touches, pushes or moves it.</summary>
    [LuaMember] public void Sleep() { if (body is not null) body.Awake = false; }

    /// <summary>The object's world position in the x-y plane.</summary>
    [LuaMember] public Vector2 Position => new(Transform.Position.X, Transform.Position.Y);

    /// <summary>Degrees counter-clockwise about z.</summary>
    [LuaMember] public float Rotation => LibraryMath.PlanarAngle(Transform.Rotation) * Degrees;

    /// <summary>The centre of mass in world space.</summary>
    [LuaMember] public Vector2 WorldCenterOfMass => body is null ? Position : LibraryMath.FromPlanar(body.WorldCenter);

    /// <summary>A force in newtons at the centre of mass, applied over the next fixed step.</summary>
    [LuaMember] public void AddForce(Vector2 f)
    {
        if (body is not null && kind == BodyKind.Dynamic) body.ApplyForce(LibraryMath.ToPlanar(f));
    }

    /// <summary>A force in newtons at a world point, applied over the next fixed step; off the centre it also turns the body.</summary>
    [LuaMember] public void AddForceAtPosition(Vector2 f, Vector2 worldPoint)
    {
        if (body is not null && kind == BodyKind.Dynamic) body.ApplyForce(LibraryMath.ToPlanar(f), LibraryMath.ToPlanar(worldPoint));
    }

    /// <summary>A torque in newton metres (counter-clockwise), applied over the next fixed step.</summary>
    [LuaMember] public void AddTorque(float torque)
    {
        if (body is not null && kind == BodyKind.Dynamic) body.ApplyTorque(torque);
    }

    /// <summary>An instant change of momentum; only dynamic bodies respond.</summary>
    [LuaMember] public void AddImpulse(Vector2 impulse)
    {
        if (kind != BodyKind.Dynamic) return;
        if (body is null) { velocity += impulse / mass; return; }
        body.ApplyLinearImpulse(LibraryMath.ToPlanar(impulse));
    }

    /// <summary>The velocity of a world point carried along by the body's motion and spin.</summary>
    [LuaMember] public Vector2 VelocityAtPoint(Vector2 worldPoint)
    {
        var r = worldPoint - WorldCenterOfMass;
        float w = AngularVelocity / Degrees;
        return Velocity + new Vector2(-w * r.Y, w * r.X);
    }

    static float NotNegative(float v, string what) =>
        v >= 0 && float.IsFinite(v) ? v : throw new ArgumentOutOfRangeException(nameof(v), v, what + " must be finite and not negative");

    internal static LibraryBodyType LibraryKind(BodyKind k) => k switch
    {
        BodyKind.Static => LibraryBodyType.Static,
        BodyKind.Kinematic => LibraryBodyType.Kinematic,
        _ => LibraryBodyType.Dynamic,
    };

    /// <summary>The library body while the component is enabled.</summary>
    internal LibraryBody? Body => body;

    /// <summary>Spreads the mass over the colliders' area, so the body turns about its true centre.</summary>
    internal void ApplyMass()
    {
        if (body is null || body.BodyType != LibraryBodyType.Dynamic) return;
        float area = 0;
        foreach (var f in body.FixtureList) area += f.Shape.MassData.Area;
        if (area > 0)
        {
            float density = mass / area;
            foreach (var f in body.FixtureList) if (f.Shape.Density != density) f.Shape.Density = density;
            body.ResetMassData();
        }
        else body.Mass = mass;
    }

    /// <summary>Before the library steps: a pose set by a script moves the body there; a gravity scale other than one pulls here.</summary>
    internal void BeforeStep(Vector2 gravity)
    {
        if (body is null) return;
        if (poseDirty) TakePose();
        if (kind == BodyKind.Dynamic && gravityScale != 1f && gravityScale != 0f && body.Awake)
            body.ApplyForce(LibraryMath.ToPlanar(gravity * (gravityScale * body.Mass)));
    }

    /// <summary>After the library stepped: the object goes where the body went.</summary>
    internal void AfterStep()
    {
        if (body is null || kind == BodyKind.Static || !body.Awake) return;
        velocity = LibraryMath.FromPlanar(body.LinearVelocity);
        angularVelocity = body.AngularVelocity * Degrees;
        var t = Transform;
        var p = body.Position;
        float angle = body.Rotation;
        var at = t.Position;
        if (p.X == at.X && p.Y == at.Y && angle == syncedAngle) return;
        var rotation = angle == syncedAngle ? t.Rotation
            : Quaternion.Concatenate(t.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - syncedAngle));
        syncedAngle = angle;
        t.SetWorldPose(new Vector3(p.X, p.Y, at.Z), rotation);
    }

    void TakePose()
    {
        poseDirty = false;
        var t = Transform;
        syncedAngle = LibraryMath.PlanarAngle(t.Rotation);
        var p = t.Position;
        body!.SetTransform(new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y), syncedAngle);
        body.Awake = true;
    }

    void PoseChanged()
    {
        if (world is not null && !world.WritingBack) poseDirty = true;
    }

    protected internal override void OnEnabled()
    {
        world = Physics2DWorld.For(SceneObject.Host);
        var t = Transform;
        syncedAngle = LibraryMath.PlanarAngle(t.Rotation);
        body = world.CreateBody(new Vector2(t.Position.X, t.Position.Y), syncedAngle, LibraryKind(kind));
        body.Tag = this;
        body.LinearVelocity = LibraryMath.ToPlanar(velocity);
        body.AngularVelocity = angularVelocity / Degrees;
        body.IgnoreGravity = gravityScale != 1f;
        body.LinearDamping = linearDrag;
        body.AngularDamping = angularDrag;
        body.FixedRotation = freezeRotation;
        t.Changed += PoseChanged;
        world.Add(this);
        ApplyMass();
    }

    protected internal override void OnDisabled()
    {
        Transform.Changed -= PoseChanged;
        if (body is not null)
        {
            velocity = LibraryMath.FromPlanar(body.LinearVelocity);
            angularVelocity = body.AngularVelocity * Degrees;
        }
        world?.Remove(this);
        body = null;
        world = null;
    }
}
