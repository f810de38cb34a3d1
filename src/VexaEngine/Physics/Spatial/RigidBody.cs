using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using VexaEngine.Lua;
using LibraryBody = Jitter2.Dynamics.RigidBody;

namespace VexaEngine;

/// <summary>
/// Moves its object once per fixed step, with its colliders (on this object and on children without
/// a body of their own). A dynamic body falls with the world's gravity when <see cref="UseGravity"/>
/// is on, takes forces and impulses, collides, rests, stacks, bounces and slides, and falls asleep
/// when it comes to rest; a kinematic body moves only by its set velocity and where scripts put it,
/// and pushes dynamic ones aside. Moving the object from a script puts the body there.
/// The centre of mass is the middle of the colliders' volume unless <see cref="CenterOfMass"/> is set.
/// </summary>
[LuaBind]
public sealed class RigidBody : Component
{
    float mass = 1f;
    bool isKinematic, useGravity = true;
    float drag, angularDrag;
    Vector3? centerOfMass;
    // Kept in step with the library body after each fixed step, so a clone starts moving as the original did.
    Vector3 velocity, angularVelocity;
    [NonSerialized] Vector3 force, torque;
    [NonSerialized] Physics3DWorld? world;
    [NonSerialized] LibraryBody? body;
    [NonSerialized] bool poseDirty, massDirty;
    [NonSerialized] Vector3 shapesCenter;
    [NonSerialized] readonly List<Collider> colliders = new();

    /// <summary>Kilograms (1 by default); zero, negative or infinite is an error.</summary>
    [LuaMember] public float Mass
    {
        get => mass;
        set
        {
            mass = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive and finite");
            massDirty = true;
        }
    }

    /// <summary>World units per second.</summary>
    [LuaMember] public Vector3 Velocity
    {
        get => body is null ? velocity : LibraryMath.FromSpatial(body.Velocity);
        set
        {
            velocity = value;
            if (body is not null) { body.Velocity = LibraryMath.ToSpatial(value); if (value != Vector3.Zero) body.SetActivationState(true); }
        }
    }

    /// <summary>Radians per second about the world axis it points along.</summary>
    [LuaMember] public Vector3 AngularVelocity
    {
        get => body is null ? angularVelocity : LibraryMath.FromSpatial(body.AngularVelocity);
        set
        {
            angularVelocity = value;
            if (body is not null) { body.AngularVelocity = LibraryMath.ToSpatial(value); if (value != Vector3.Zero) body.SetActivationState(true); }
        }
    }

    /// <summary>When true the body moves only by its set velocity and where scripts put it; forces and collisions do not move it.</summary>
    [LuaMember] public bool IsKinematic
    {
        get => isKinematic;
        set { isKinematic = value; if (body is not null) { body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic; massDirty = true; } }
    }

    /// <summary>Whether the world's gravity pulls the body (true by default).</summary>
    [LuaMember] public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body is not null) { body.AffectedByGravity = value; body.SetActivationState(true); } }
    }

    /// <summary>How fast the velocity fades by itself, per second (0: never).</summary>
    [LuaMember] public float Drag { get => drag; set => drag = NotNegative(value); }

    /// <summary>How fast the spin fades by itself, per second (0: never).</summary>
    [LuaMember] public float AngularDrag { get => angularDrag; set => angularDrag = NotNegative(value); }

    /// <summary>In the object's local space: the middle of the colliders' volume unless set.</summary>
    [LuaMember] public Vector3 CenterOfMass
    {
        get => centerOfMass ?? Unscale(shapesCenter);
        set { centerOfMass = value; massDirty = true; }
    }

    /// <summary>Goes back to the centre of the colliders' volume.</summary>
    [LuaMember] public void ResetCenterOfMass() { centerOfMass = null; massDirty = true; }

    /// <summary>The centre of mass in world space.</summary>
    [LuaMember] public Vector3 WorldCenterOfMass => Transform.TransformPoint(CenterOfMass);

    /// <summary>At rest and left out of the step until something touches, pushes or moves it.</summary>
    [LuaMember] public bool IsSleeping => body is not null && !body.IsActive;

    /// <summary>Wakes a sleeping body so that it takes part in the step again.</summary>
    [LuaMember] public void WakeUp() => body?.SetActivationState(true);
    /// <summary>Puts the body to sleep until something touches, pushes or moves it.</summary>
    [LuaMember] public void Sleep() => body?.SetActivationState(false);

    /// <summary>The velocity of a world point carried along by the body's motion and spin.</summary>
    [LuaMember] public Vector3 VelocityAtPoint(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>A force in newtons at the centre of mass, applied over the next fixed step.</summary>
    [LuaMember] public void AddForce(Vector3 f) { force += f; body?.SetActivationState(true); }

    /// <summary>A torque in newton metres about a world axis, applied over the next fixed step.</summary>
    [LuaMember] public void AddTorque(Vector3 t) { torque += t; body?.SetActivationState(true); }

    /// <summary>An instant change of momentum; kinematic bodies do not respond.</summary>
    [LuaMember] public void AddImpulse(Vector3 impulse)
    {
        if (isKinematic) return;
        if (body is null) { velocity += impulse / mass; return; }
        ApplyMass();
        var j = LibraryMath.ToSpatial(impulse);
        body.ApplyImpulse(in j, true);
    }

    static float NotNegative(float v) =>
        v >= 0 && float.IsFinite(v) ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "a drag must be finite and not negative");

    Vector3 Unscale(Vector3 v)
    {
        var s = Transform.LossyScale;
        return new Vector3(s.X != 0 ? v.X / s.X : 0, s.Y != 0 ? v.Y / s.Y : 0, s.Z != 0 ? v.Z / s.Z : 0);
    }

    internal LibraryBody? Body => body;

    /// <summary>The centre of mass in the object's frame (turned with it, scale included, not moved by it).</summary>
    Vector3 FrameCenter => centerOfMass is { } c ? c * Transform.LossyScale : shapesCenter;

    /// <summary>The object's position and rotation without scale: the frame its colliders' shapes are built in.</summary>
    internal Matrix4x4 ObjectFrame => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    internal void ShapesChanged() => massDirty = true;

    /// <summary>The world is going away with the host: keep the motion, forget the library body.</summary>
    internal void LibraryClosed()
    {
        if (body is null) return;
        velocity = LibraryMath.FromSpatial(body.Velocity);
        angularVelocity = LibraryMath.FromSpatial(body.AngularVelocity);
        body = null;
    }

    /// <summary>The colliders moving with this body (kept by the colliders themselves).</summary>
    internal void Attach(Collider c) { colliders.Add(c); massDirty = true; }
    internal void Detach(Collider c) { colliders.Remove(c); massDirty = true; }

    /// <summary>Mass, inertia and centre from the colliders' shapes, which are shifted so the body's origin is the centre of mass.</summary>
    void ApplyMass()
    {
        if (body is null || !massDirty) return;
        massDirty = false;
        var mine = new List<(RigidBodyShape Shape, Vector3 Offset)>();
        float friction = 0, restitution = 0;
        bool any = false;
        foreach (var c in colliders)
            {
                mine.AddRange(c.Shapes);
                if (!c.IsTrigger) { friction = MathF.Max(friction, c.Friction); restitution = MathF.Max(restitution, c.Restitution); any = true; }
            }
        if (any) { body.Friction = friction; body.Restitution = restitution; }
        // The colliders' volume centre, each shape at its place in the object's frame.
        float volume = 0;
        var sum = Vector3.Zero;
        foreach (var (s, offset) in mine)
        {
            if (s is TransformedShape ts) ts.Translation = LibraryMath.ToSpatial(offset);
            s.CalculateMassInertia(out _, out var com, out float m);
            if (!(m > 0) || !float.IsFinite(m)) continue;
            volume += m;
            sum += LibraryMath.FromSpatial(com) * m;
        }
        shapesCenter = volume > 0 ? sum / volume : Vector3.Zero;
        var center = FrameCenter;
        foreach (var (s, offset) in mine)
            if (s is TransformedShape ts) ts.Translation = LibraryMath.ToSpatial(offset - center);
        if (isKinematic) return;
        try { body.SetMassInertia(mass); }
        catch (InvalidOperationException)
        {
            // Flat or empty shapes have no volume to turn about: treat the body as a ball of its mass.
            var inertia = new JSymmetricMatrix(mass, 0, 0, mass, 0, mass);
            body.SetMassInertia(in inertia, mass, false);
        }
        TakePose();
    }

    /// <summary>Before the library steps: pose set by a script, mass, forces and drag.</summary>
    internal void BeforeStep(float dt)
    {
        if (body is null) return;
        ApplyMass();
        if (poseDirty) TakePose();
        if (!isKinematic && (force != Vector3.Zero || torque != Vector3.Zero))
        {
            // Over this step, as the force's share of the velocity change.
            var dv = LibraryMath.ToSpatial(force * dt);
            body.ApplyImpulse(in dv, true);
            if (torque != Vector3.Zero)
            {
                var w = body.AngularVelocity;
                var dw = JVector.Transform(LibraryMath.ToSpatial(torque * dt), body.InverseInertia);
                body.AngularVelocity = new JVector(w.X + dw.X, w.Y + dw.Y, w.Z + dw.Z);
            }
        }
        force = torque = Vector3.Zero;
        float ld = MathF.Min(1, drag * dt), ad = MathF.Min(1, angularDrag * dt);
        if (body.Damping != (ld, ad)) body.Damping = (ld, ad);
    }

    /// <summary>After the library stepped: the object goes where the body went.</summary>
    internal void AfterStep()
    {
        if (body is null || !body.IsActive) return;
        velocity = LibraryMath.FromSpatial(body.Velocity);
        angularVelocity = LibraryMath.FromSpatial(body.AngularVelocity);
        var rotation = LibraryMath.FromSpatial(body.Orientation);
        var position = LibraryMath.FromSpatial(body.Position) - Vector3.Transform(FrameCenter, rotation);
        var t = Transform;
        if (position == t.Position && rotation == t.Rotation) return;
        t.SetWorldPose(position, rotation);
    }

    void TakePose()
    {
        poseDirty = false;
        var t = Transform;
        var rotation = t.Rotation;
        body!.Orientation = LibraryMath.ToSpatial(rotation);
        body.Position = LibraryMath.ToSpatial(t.Position + Vector3.Transform(FrameCenter, rotation));
    }

    void PoseChanged()
    {
        if (world is not null && !world.WritingBack) poseDirty = true;
    }

    protected internal override void OnEnabled()
    {
        world = Physics3DWorld.For(SceneObject.Host);
        body = world.CreateBody(this);
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = useGravity;
        body.Damping = (0, 0);
        body.Velocity = LibraryMath.ToSpatial(velocity);
        body.AngularVelocity = LibraryMath.ToSpatial(angularVelocity);
        massDirty = true;
        poseDirty = true;
        Transform.Changed += PoseChanged;
        world.Add(this);
        ApplyMass();
    }

    protected internal override void OnDisabled()
    {
        Transform.Changed -= PoseChanged;
        if (body is not null)
        {
            velocity = LibraryMath.FromSpatial(body.Velocity);
            angularVelocity = LibraryMath.FromSpatial(body.AngularVelocity);
        }
        world?.Remove(this);
        body = null;
        world = null;
    }
}
