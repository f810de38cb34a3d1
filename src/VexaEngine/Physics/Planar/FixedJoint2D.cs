using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Welds its object's rigid body to another (or, with none, to where it stood when the joint came
/// into being). Each fixed step, after the bodies moved, the joint gives both the same velocity
/// (shared by mass; spin likewise, the bodies counted as point masses) and puts the connected pose
/// back; the force that took is <see cref="ReactionForce"/>. When it exceeds <see cref="BreakForce"/>
/// the joint breaks: the object's <see cref="IContact2DReceiver"/>s hear it and the joint is destroyed.
/// </summary>
public sealed class FixedJoint2D : Component
{
    RigidBody2D? connected;
    float breakForce = float.PositiveInfinity;
    // The held poses are taken again by each copy.
    [NonSerialized] bool anchored;
    [NonSerialized] Vector3 relativePosition, worldPosition;
    [NonSerialized] Quaternion relativeRotation, worldRotation;
    [NonSerialized] Physics2DWorld? world;

    /// <summary>The body held to this one; null holds this one in place.</summary>
    public RigidBody2D? ConnectedBody
    {
        get => connected;
        set { connected = value; anchored = false; }
    }

    /// <summary>Newtons; unlimited unless set.</summary>
    public float BreakForce
    {
        get => breakForce;
        set => breakForce = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a break force must not be negative");
    }

    /// <summary>The force the joint needed in the last fixed step.</summary>
    public float ReactionForce { get; private set; }

    public bool IsBroken { get; private set; }

    RigidBody2D? Own => SceneObject.GetComponent<RigidBody2D>();

    internal void Step(float dt)
    {
        var a = Own;
        if (IsBroken || a is null || !a.IsActiveAndEnabled || dt <= 0) return;
        var b = connected is not null && connected.IsActiveAndEnabled ? connected : null;
        if (!anchored) Anchor(a, b);

        bool aMoves = a.Kind == BodyKind.Dynamic, bMoves = b?.Kind == BodyKind.Dynamic;
        if (!aMoves && !bMoves) { ReactionForce = 0; return; }
        Vector2 va = a.Velocity, vb = b?.Velocity ?? Vector2.Zero;
        float wa = a.AngularVelocity, wb = b?.AngularVelocity ?? 0;
        Vector2 v; float w; float m;
        if (aMoves && bMoves) { m = a.Mass; float mb = b!.Mass; v = (va * m + vb * mb) / (m + mb); w = (wa * m + wb * mb) / (m + mb); }
        else if (aMoves) { m = a.Mass; v = vb; w = wb; }
        else { m = b!.Mass; v = va; w = wa; }
        var moved = aMoves ? va : vb;
        ReactionForce = (moved - v).Length() * m / dt;
        if (ReactionForce > breakForce) { Break(); return; }

        if (aMoves) { a.Velocity = v; a.AngularVelocity = w; }
        if (bMoves) { b!.Velocity = v; b.AngularVelocity = w; }
        // Put the moving side back where the weld says it belongs.
        if (b is null) { a.Transform.Position = worldPosition; a.Transform.Rotation = worldRotation; }
        else if (bMoves) Place(b.Transform, a.Transform);
        else { var t = a.Transform; t.Rotation = b.Transform.Rotation * Quaternion.Inverse(relativeRotation); t.Position = b.Transform.Position - Vector3.Transform(relativePosition, t.Rotation); }
    }

    void Place(Transform connectedTransform, Transform own)
    {
        connectedTransform.Rotation = own.Rotation * relativeRotation;
        connectedTransform.Position = own.Position + Vector3.Transform(relativePosition, own.Rotation);
    }

    /// <summary>Before the bodies move in a fixed step: a new joint takes the poses it will hold.</summary>
    internal void BeforeBodies()
    {
        var a = Own;
        if (anchored || IsBroken || a is null || !a.IsActiveAndEnabled) return;
        Anchor(a, connected is not null && connected.IsActiveAndEnabled ? connected : null);
    }

    void Anchor(RigidBody2D a, RigidBody2D? b)
    {
        anchored = true;
        worldPosition = a.Transform.Position;
        worldRotation = a.Transform.Rotation;
        if (b is null) return;
        var inv = Quaternion.Inverse(a.Transform.Rotation);
        relativePosition = Vector3.Transform(b.Transform.Position - a.Transform.Position, inv);
        relativeRotation = inv * b.Transform.Rotation;
    }

    void Break()
    {
        IsBroken = true;
        PhysicsReports.To<IContact2DReceiver>(SceneObject, r => r.JointBroke2D(this), "joint break");
        SceneObject.Destroy(this);
    }

    protected internal override void OnEnabled()
    {
        if (Own is null) Log.Warning($"fixed joint on '{Name}' has no rigid body to hold; it does nothing");
        anchored = false;
        world = Physics2DWorld.For(SceneObject.Host);
        world.Add(this);
    }

    protected internal override void OnDisabled()
    {
        world?.Remove(this);
        world = null;
    }
}
