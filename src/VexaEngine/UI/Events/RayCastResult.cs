using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>One UI object under a screen point, with what orders it among the others.</summary>
[LuaBind]
public struct RayCastResult
{
    /// <summary>The object hit; nil for no hit.</summary>
    [LuaMember(ReadOnly = true)] public SceneObject? SceneObject;
    /// <summary>The graphic hit.</summary>
    [LuaMember(ReadOnly = true)] public Graphic? Graphic;
    public GraphicRayCaster? Module;
    /// <summary>Along the ray from the camera; 0 on overlays.</summary>
    [LuaMember(ReadOnly = true)] public float Distance;
    /// <summary>Position among the hits of its ray caster, topmost first.</summary>
    public int Index;
    /// <summary>Drawing order within its sorting canvas; higher draws later, on top.</summary>
    public int Depth;
    /// <summary>Drawing order of its sorting canvas among all canvases; higher is on top.</summary>
    public int CanvasRank;
    public int SortingLayer;
    public int SortingOrder;
    /// <summary>The hit on the graphic's rectangle in world space (screen pixels on overlay canvases).</summary>
    [LuaMember(ReadOnly = true)] public Vector3 WorldPosition;
    /// <summary>The screen point cast, in pixels, origin bottom left.</summary>
    [LuaMember(ReadOnly = true)] public Vector2 ScreenPosition;

    /// <summary>Whether this is a hit on a live object.</summary>
    [LuaMember] public readonly bool IsValid => SceneObject is not null && !SceneObject.IsDestroyed && Module is not null;

    public override readonly string ToString() => IsValid ? $"{SceneObject!.Name} (depth {Depth}, canvas {CanvasRank})" : "none";
}
