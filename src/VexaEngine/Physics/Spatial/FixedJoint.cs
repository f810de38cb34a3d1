using VexaEngine.Lua;
using Jitter2.Dynamics.Constraints;

namespace VexaEngine;

/// <summary>
/// Welds its object's rigid body to another (or, with none, to where it stood when the joint came
/// into being), so the two move as one: the dynamics world holds them together in every fixed step,
/// as a stiff spring that takes up what pulls them apart. The force that took is
/// <see cref="ReactionForce"/>; when it exceeds <see cref="BreakForce"/> the joint breaks: the
/// object's <see cref="IContactReceiver"/>s hear the break force and the joint is destroyed.
/// </summary>
[LuaBind]
public sealed class FixedJoint : Component
{
    RigidBody? connected;
    float breakForce = float.PositiveInfinity;
    [NonSerialized] Physics3DWorld? world;
    [NonSerialized] WeldJoint? joint;
    [NonSerialized] RigidBody? heldBody, heldConnected;

    /// <summary>The body held to this one; null holds this one in place.</summary>
    [LuaMember] public RigidBody? ConnectedBody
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

    RigidBody? Own => SceneObject.GetComponent<RigidBody>();

    static RigidBody? Live(RigidBody? b) => b is not null && b.Body is not null ? b : null;

    internal void BeforeStep()
    {
        if (IsBroken || world is null) return;
        var a = Live(Own);
        var b = Live(connected);
        if (joint is not null && (!ReferenceEquals(a, heldBody) || !ReferenceEquals(b, heldConnected) || !joint.BallSocket.IsValid)) Drop();
        if (joint is not null || a is null) return;
        var other = b?.Body ?? world.Dynamics.NullBody;
        joint = new WeldJoint(world.Dynamics, a.Body!, other, a.Body!.Position);
        heldBody = a;
        heldConnected = b;
    }

    internal void AfterStep(float dt)
    {
        if (joint is null || IsBroken) { ReactionForce = 0; return; }
        ReactionForce = joint.BallSocket.Impulse.Length() / dt;
        if (ReactionForce > breakForce) Break();
    }

    void Drop()
    {
        if (joint is not null && joint.BallSocket.IsValid) joint.Remove();
        joint = null;
        heldBody = heldConnected = null;
    }

    void Break()
    {
        IsBroken = true;
        Drop();
        PhysicsReports.To<IContactReceiver>(SceneObject, r => r.JointBroke(breakForce), "joint break");
        SceneObject.Destroy(this);
    }

    protected internal override void OnEnabled()
    {
        if (Own is null) Log.Warning($"fixed joint on '{Name}' has no rigid body to hold; it does nothing");
        world = Physics3DWorld.For(SceneObject.Host);
        world.Add(this);
    }

    protected internal override void OnDisabled()
    {
        if (world is not null && !world.Closed) Drop();
        joint = null;
        world?.Remove(this);
        world = null;
    }
}
