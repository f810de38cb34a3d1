using System.Numerics;
using VexaEngine;
using VexaEngine.Lua;

/// <summary>Called when an animated appear or disappear has finished.</summary>
public delegate void AppearAnimOnComplete();

/// <summary>
/// Slides a panel in from one side and out again: the laid-out place is where it appears, and the
/// place <see cref="moveDistance"/> away against <see cref="direction"/> is where it hides.
/// </summary>
[LuaBind]
public class AppearAnim : Component
{
    /// <summary>The direction of motion while appearing.</summary>
    [LuaBind]
    public enum AppearDirection
    {
        /// <summary>Appears moving left: it hides to the right of its place.</summary>
        Left = 0,
        /// <summary>Appears moving right: it hides to the left of its place.</summary>
        Right = 1,
        /// <summary>Appears moving up: it hides below its place.</summary>
        Up = 2,
        /// <summary>Appears moving down: it hides above its place.</summary>
        Down = 3,
    }

    /// <summary>Shown at start; hidden (at its disappear place, inactive) when false.</summary>
    [LuaMember] public bool initAppear;
    /// <summary>The way it moves while appearing (Left by default); read when the component is created.</summary>
    [LuaMember] public AppearDirection direction;
    /// <summary>How far the hidden place lies from the shown one, in the units of its position.</summary>
    [LuaMember] public float moveDistance;
    /// <summary>Seconds an animated appear takes (0.6 by default).</summary>
    [LuaMember] public float appearTime = 0.6f;
    /// <summary>Seconds an animated disappear takes (0.4 by default).</summary>
    [LuaMember] public float disappearTime = 0.4f;
    public Vector3 initPosition, appearPosition, disappearPosition;
    public UIRect? rect;

    protected override void OnCreated()
    {
        rect = Transform as UIRect;
        var start = rect != null ? new Vector3(rect.AnchoredPosition, 0) : Transform.LocalPosition;
        initPosition = appearPosition = start;
        disappearPosition = start + direction switch
        {
            AppearDirection.Left => new Vector3(moveDistance, 0, 0),
            AppearDirection.Right => new Vector3(-moveDistance, 0, 0),
            AppearDirection.Up => new Vector3(0, -moveDistance, 0),
            _ => new Vector3(0, moveDistance, 0),
        };
        if (!initAppear) Disappear(false);
    }

    /// <summary>Activates the object and moves it to its shown place; <paramref name="complete"/> runs only after an animated move.</summary>
    [LuaMember]
    public void Appear(bool anim, AppearAnimOnComplete? complete = null)
    {
        SceneObject.SetActive(true);
        Tweens.Kill(Transform);
        if (!anim) { Place(appearPosition); return; }
        MoveTo(appearPosition, appearTime).OnComplete(() => complete?.Invoke());
    }

    /// <summary>Moves the object to its hidden place and deactivates it; <paramref name="complete"/> runs only after an animated move.</summary>
    [LuaMember]
    public void Disappear(bool anim, AppearAnimOnComplete? complete = null)
    {
        Tweens.Kill(Transform);
        if (!anim)
        {
            Place(disappearPosition);
            SceneObject.SetActive(false);
            return;
        }
        MoveTo(disappearPosition, disappearTime).OnComplete(() =>
        {
            complete?.Invoke();
            SceneObject.SetActive(false);
        });
    }

    void Place(Vector3 p)
    {
        if (rect != null) rect.AnchoredPosition = new Vector2(p.X, p.Y);
        else Transform.LocalPosition = p;
    }

    Tween MoveTo(Vector3 p, float duration)
        => rect != null ? rect.AnchoredMoveTo(new Vector2(p.X, p.Y), duration) : Transform.LocalMoveTo(p, duration);
}
