using System.Numerics;
using VexaEngine;

namespace Hub.Toolkit.Input;

/// <summary>
/// The drop-target search both drag components run at their trigger point, and the hover and drop
/// messages they send from its result.
/// </summary>
internal static class DropTargets
{
    /// <summary>Shapes of the search; the drag components' own TriggerType enumerations share these values.</summary>
    public enum Shape { Point = 0, Circle = 1, Range = 2 }

    /// <summary>
    /// The 2D colliders at the trigger's world x and y on the mask's layers, with z in [-depth, +depth], front first.
    /// A range box has half-extents <paramref name="range"/> and turns with the trigger's world z angle.
    /// </summary>
    public static Collider2D[] Search(Transform trigger, Shape shape, float radius, Vector2 range, int mask, float depth)
    {
        var p = trigger.Position;
        var at = new Vector2(p.X, p.Y);
        float min = -depth, max = depth;
        return shape switch
        {
            Shape.Circle => Physics2D.OverlapCircleAll(at, Math.Max(0, radius), mask, min, max),
            Shape.Range => Physics2D.OverlapBoxAll(at, Vector2.Max(range * 2, Vector2.Zero), trigger.EulerAngles.Z, mask, min, max),
            _ => Physics2D.OverlapPointAll(at, mask, min, max),
        };
    }

    /// <summary>
    /// Sends the message to the object of each collider found (skipping the dragging component's own
    /// object; with <paramref name="firstOnly"/> only the first collider is considered) with the dragged
    /// object as argument, then to the own object with the whole array.
    /// </summary>
    public static void Send(Collider2D[] found, SceneObject own, SceneObject dragged, string method, bool firstOnly)
    {
        if (string.IsNullOrEmpty(method)) return;
        int count = firstOnly ? Math.Min(1, found.Length) : found.Length;
        for (int i = 0; i < count; i++)
        {
            var c = found[i];
            if (c == null) continue; // destroyed by an earlier receiver
            var target = c.SceneObject;
            if (target == own || target.IsDestroyed) continue;
            target.SendNamedMessage(method, dragged);
        }
        if (!own.IsDestroyed) own.SendNamedMessage(method, found);
    }

    /// <summary>
    /// What a drag reports while it moves: the colliders to the hover handler, else the hover message;
    /// nothing found to the hover-out handler, else the hover-out message to the own object.
    /// </summary>
    public static void ReportHover<T>(T drag, Collider2D[] found, SceneObject dragged, Action<T, Collider2D[]>? onHover, Action<T>? onOut,
        string hoverMethod, string outMethod, bool firstOnly) where T : Component
    {
        if (found.Length > 0)
        {
            if (onHover != null) Handlers.Raise(onHover, drag, "OnHoverColliderAction", h => h(drag, found));
            else Send(found, drag.SceneObject, dragged, hoverMethod, firstOnly);
        }
        else if (onOut != null) Handlers.Raise(onOut, drag, "OnHoverColliderOutAction", h => h(drag));
        else if (!string.IsNullOrEmpty(outMethod)) drag.SceneObject.SendNamedMessage(outMethod);
    }

    /// <summary>What a drag reports on release: the colliders found to the drop handler, else the drop message; nothing when none are.</summary>
    public static void ReportDrop<T>(T drag, Collider2D[] found, SceneObject dragged, Action<T, Collider2D[]>? onDrop, string dropMethod, bool firstOnly)
        where T : Component
    {
        if (found.Length == 0) return;
        if (onDrop != null) Handlers.Raise(onDrop, drag, "OnDropColliderAction", h => h(drag, found));
        else Send(found, drag.SceneObject, dragged, dropMethod, firstOnly);
    }
}
