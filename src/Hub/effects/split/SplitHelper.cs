using System.Numerics;
using VexaEngine;
using VexaEngine.Lua;
using Plane = VexaEngine.Plane;

/// <summary>
/// The split toolkit's face to Lua: cuts the object along a plane (in three forms) or along the
/// planes laid out under a container, and calls the registered Lua functions before and after each split.
/// </summary>
[LuaBind]
public class SplitHelper : Component
{
    /// <summary>Each child describes a plane: through its own position and its two children's.</summary>
    [LuaMember] public Transform? _shatterPlaneContainer;

    // Lua functions belong to the machine that registered them; a clone does not carry them.
    [NonSerialized] LuaFunction? onPreSplit, onPostSplit;

    ShatterTool? Tool => GetComponent<ShatterTool>();

    /// <summary>Releases the functions registered before, then keeps these (either may be nil).</summary>
    [LuaMember]
    public void ResetSplitHandler(LuaFunction? onPreSplit, LuaFunction? onPostSplit)
    {
        Release();
        this.onPreSplit = onPreSplit;
        this.onPostSplit = onPostSplit;
    }

    /// <summary>Cuts the object by a world-space plane (a warning, and nothing cut, without a split component beside it).</summary>
    [LuaMember] public void Split(Plane plane) => SplitBy([plane]);

    /// <summary>The plane with that normal through that point.</summary>
    [LuaMember] public void Split(Vector3 normal, Vector3 inPoint) => SplitBy([new Plane(normal, inPoint)]);

    /// <summary>The plane through three points; its normal is (p2 − p1) × (p3 − p1).</summary>
    [LuaMember] public void Split(Vector3 p1, Vector3 p2, Vector3 p3) => SplitBy([new Plane(p1, p2, p3)]);

    /// <summary>Cuts by the planes laid out under the container: one per child.</summary>
    [LuaMember]
    public void StartSplit()
    {
        if (_shatterPlaneContainer == null) return;
        var planes = new Plane[_shatterPlaneContainer.ChildCount];
        for (int i = 0; i < planes.Length; i++) planes[i] = PlaneOf(_shatterPlaneContainer.GetChild(i));
        SplitBy(planes);
    }

    /// <summary>The plane a marker describes: through its position and its two children's; anything else is the empty plane.</summary>
    public static Plane PlaneOf(Transform marker)
    {
        if (marker.ChildCount != 2) return default;
        return new Plane(marker.Position, marker.GetChild(0).Position, marker.GetChild(1).Position);
    }

    void SplitBy(Plane[] planes)
    {
        var tool = Tool;
        if (tool == null)
        {
            Log.Warning($"SplitHelper on '{Name}' has no ShatterTool beside it; nothing is cut");
            return;
        }
        tool.Split(planes);
    }

    /// <summary>Receives the split component's "PreSplit": the planes go to the before-split function as a list.</summary>
    [LuaMember]
    public void PreSplit(Plane[] planes)
    {
        if (onPreSplit is { IsAlive: true } f) f.Call([planes]);
    }

    /// <summary>Receives "PostSplit": the new objects go to the after-split function as a list.</summary>
    [LuaMember]
    public void PostSplit(SceneObject[] objects)
    {
        if (onPostSplit is { IsAlive: true } f) f.Call([objects]);
    }

    /// <summary>Does nothing.</summary>
    [LuaMember] public void RandomShatter(int count) { }

    protected override void OnDestroyed() => Release();

    void Release()
    {
        onPreSplit?.Dispose();
        onPostSplit?.Dispose();
        onPreSplit = onPostSplit = null;
    }
}
