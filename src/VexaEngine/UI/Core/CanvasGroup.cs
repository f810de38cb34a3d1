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

    [LuaMember] public float Alpha { get => alpha; set => alpha = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1); }
    [LuaMember] public bool Interactable { get; set; } = true;
    [LuaMember] public bool BlocksRaycasts { get; set; } = true;
    [LuaMember] public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the enabled groups on this object and above it.</summary>
    public static float CombinedAlpha(Transform t)
    {
        float a = 1;
        Walk(t, g => { a *= g.alpha; return true; });
        return a;
    }

    /// <summary>False when any group above blocks pointer ray casts.</summary>
    public static bool AllowsRaycasts(Transform t)
    {
        bool ok = true;
        Walk(t, g => ok = g.BlocksRaycasts);
        return ok;
    }

    public static bool AllowsInteraction(Transform t)
    {
        bool ok = true;
        Walk(t, g => ok = g.Interactable);
        return ok;
    }

    // Visits enabled groups from t upwards until the visitor answers false or a group ignores its parents.
    static void Walk(Transform t, Func<CanvasGroup, bool> visit)
    {
        for (Transform? x = t; x is not null; x = x.Parent)
        {
            var comps = x.SceneObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || g.IsDestroyed || !g.Enabled) continue;
                if (!visit(g)) return;
                if (g.IgnoreParentGroups) stop = true;
            }
            if (stop) return;
        }
    }
}
