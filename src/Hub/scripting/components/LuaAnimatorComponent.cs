using VexaEngine;
using VexaEngine.Lua;

/// <summary>Forwards the animator's root-motion step and inverse-kinematics pass.</summary>
[LuaBind]
public class LuaAnimatorComponent : LuaComponent, IAnimatorPassReceiver
{
    public void OnAnimatorMove() { if (HostBound) CallMethod("OnAnimatorMove"); }
    public void OnAnimatorIK(int layerIndex) { if (HostBound) CallMethod("OnAnimatorIK", layerIndex); }
}
