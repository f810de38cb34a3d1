using System.Numerics;
using VexaEngine.Lua;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace VexaEngine;

/// <summary>
/// Welds its object's rigid body to another (or, with none, to where it stood when the joint came
/// into being), so the two move as one: the dynamics world holds them together in every fixed step.
/// The force that took is <see cref="ReactionForce"/>; when it exceeds <see cref="BreakForce"/> the
/// joint breaks: the object's <see cref="IContact2DReceiver"/>s hear it and the joint is destroyed.
/// </summary>
[LuaBind]
public sealed class FixedJoint2D : Component
{
    RigidBody2D? connected;
    float breakForce = float.PositiveInfinity;
    [NonSerialized] Physics2DWorld? world;
    [NonSerialized] WeldJoint? joint;
    [NonSerialized] RigidBody2D? heldBody, heldConnected;

    /// <summary>The body held to this one; null holds this one in place.</summary>
    [LuaMember] public RigidBody2D? ConnectedBody
    {
        get => connected;
        set { connected = value; Drop(); }
    }

    /// <summary>Newtons; unlimited unless set.</summary>
    [LuaMember] public float BreakForce
    {
        get => breakForce;
        set => breakForce = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a break force must not be negative");
    }

    /// <summary>The force the joint needed in the last fixed step.</summary>
    [LuaMember] public float ReactionForce { get; private set; }

    /// <summary>True once the joint broke (it is then destroyed at the end of the frame).</summary>
    [LuaMember] public bool IsBroken { get; private set; }

    RigidBody2D? Own => SceneObject.GetComponent<RigidBody2D>();

    static RigidBody2D? Live(RigidBody2D? b) => b is not null && b.Body is not null ? b : null;

    /// <summary>Before the world steps: the library joint exists between the bodies as they are now.</summary>
    internal void BeforeStep()
    {
        if (IsBroken || world is null) return;
        var a = Live(Own);
        var b = Live(connected);
        if (joint is not null && (joint.World is null || !ReferenceEquals(a, heldBody) || !ReferenceEquals(b, heldConnected))) Drop();
        if (joint is not null || a is null) return;
        var anchor = a.Body!.Position;
        var other = b?.Body ?? world.Ground;
        joint = new WeldJoint(a.Body, other, anchor, anchor, useWorldCoordinates: true);
        world.Dynamics.Add(joint);
        heldBody = a;
        heldConnected = b;
    }

    /// <summary>After the world stepped: what the joint took, and whether that broke it.</summary>
    internal void AfterStep(float dt)
    {
        if (joint is null || IsBroken) { ReactionForce = 0; return; }
        ReactionForce = joint.GetReactionForce(1f / dt).Length();
        if (ReactionForce > breakForce) Break();
    }

    void Drop()
    {
        if (joint is not null && joint.World is not null) joint.World.Remove(joint);
        joint = null;
        heldBody = heldConnected = null;
    }

    void Break()
    {
        IsBroken = true;
        Drop();
        PhysicsReports.To<IContact2DReceiver>(SceneObject, r => r.JointBroke2D(this), "joint break");
        SceneObject.Destroy(this);
    }

    protected internal override void OnEnabled()
    {
        if (Own is null) Log.Warning($"fixed joint on '{Name}' has no rigid body to hold; it does nothing");
        world = Physics2DWorld.For(SceneObject.Host);
        world.Add(this);
    }

    protected internal override void OnDisabled()
    {
        Drop();
        world?.Remove(this);
        world = null;
    }
}
