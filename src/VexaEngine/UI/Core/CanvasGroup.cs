using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// Alpha, interactability and pointer blocking for a whole subtree. Groups nest by multiplying
/// alpha and and-ing the flags, up to a group that ignores its parents.
/// </summary>
[LuaBind]
public sealed class CanvasGroup : Component
{
    float alpha = 1;

    /// <summary>Opacity of everything under the group, 0 to 1 (clamped; NaN reads as 0); multiplies with the groups above.</summary>
    [LuaMember] public float Alpha { get => alpha; set => alpha = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1); }
    /// <summary>When false, the widgets under the group are not interactable.</summary>
    [LuaMember] public bool Interactable { get; set; } = true;
    /// <summary>When false, pointer events pass through everything under the group.</summary>
    [LuaMember] public bool BlocksRaycasts { get; set; } = true;
    /// <summary>When true, the groups above this one have no effect on it or below it.</summary>
    [LuaMember] public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the enabled groups on this object and above it.</summary>
    public static float CombinedAlpha(Transform t)
    {
        var v = new AlphaVisitor { Alpha = 1 };
        Walk(t, ref v);
        return v.Alpha;
    }

    /// <summary>False when any group above blocks pointer ray casts.</summary>
    public static bool AllowsRaycasts(Transform t)
    {
        var v = new FlagVisitor { Ok = true, Raycasts = true };
        Walk(t, ref v);
        return v.Ok;
    }

    public static bool AllowsInteraction(Transform t)
    {
        var v = new FlagVisitor { Ok = true };
        Walk(t, ref v);
        return v.Ok;
    }

    // Visitors as structs, so the walks run every frame without allocating a closure.
    interface IVisitor { bool Visit(CanvasGroup g); }

    struct AlphaVisitor : IVisitor
    {
        public float Alpha;
        public bool Visit(CanvasGroup g) { Alpha *= g.alpha; return true; }
    }

    struct FlagVisitor : IVisitor
    {
        public bool Ok, Raycasts;
        public bool Visit(CanvasGroup g) => Ok = Raycasts ? g.BlocksRaycasts : g.Interactable;
    }

    // Visits enabled groups from t upwards until the visitor answers false or a group ignores its parents.
    static void Walk<T>(Transform t, ref T visitor) where T : struct, IVisitor
    {
        for (Transform? x = t; x is not null; x = x.Parent)
        {
            var comps = x.SceneObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || g.IsDestroyed || !g.Enabled) continue;
                if (!visitor.Visit(g)) return;
                if (g.IgnoreParentGroups) stop = true;
            }
            if (stop) return;
        }
    }
}
