using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Moves its object in the x-y plane once per fixed step. Dynamic bodies fall with the world's
/// gravity (times <see cref="GravityScale"/>) and take forces and impulses; kinematic bodies move
/// only by the velocity they are given; static bodies stay put. Bodies do not push each other
/// apart: contacts are reported, not resolved.
/// </summary>
public sealed class RigidBody2D : Component
{
    float mass = 1f;
    [NonSerialized] Vector2 force;
    [NonSerialized] Physics2DWorld? world;

    public BodyKind Kind { get; set; } = BodyKind.Dynamic;

    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Degrees per second, counter-clockwise about z.</summary>
    public float AngularVelocity { get; set; }

    public float GravityScale { get; set; } = 1f;

    public float Mass
    {
        get => mass;
        set => mass = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive and finite");
    }

    public Vector2 Position => new(Transform.Position.X, Transform.Position.Y);

    /// <summary>A force in newtons applied over the next fixed step.</summary>
    public void AddForce(Vector2 f) => force += f;

    /// <summary>An instant change of momentum; only dynamic bodies respond.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (Kind == BodyKind.Dynamic) Velocity += impulse / mass;
    }

    /// <summary>The velocity of a world point carried along by the body's motion and spin.</summary>
    public Vector2 VelocityAtPoint(Vector2 worldPoint)
    {
        var r = worldPoint - Position;
        float w = AngularVelocity * (MathF.PI / 180f);
        return Velocity + new Vector2(-w * r.Y, w * r.X);
    }

    internal void Step(float dt, Vector2 gravity)
    {
        if (Kind == BodyKind.Static) { force = Vector2.Zero; return; }
        if (Kind == BodyKind.Dynamic) Velocity += (gravity * GravityScale + force / mass) * dt;
        force = Vector2.Zero;
        var v = Velocity;
        if (v != Vector2.Zero)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);
        }
        if (AngularVelocity != 0)
            Transform.Rotation = Quaternion.Concatenate(Transform.Rotation,
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, AngularVelocity * dt * (MathF.PI / 180f)));
    }

    protected internal override void OnEnabled()
    {
        world = Physics2DWorld.For(SceneObject.Host);
        world.Add(this);
    }

    protected internal override void OnDisabled()
    {
        world?.Remove(this);
        world = null;
    }
}
