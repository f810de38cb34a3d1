using VexaEngine;

/// <summary>A placeholder that, when made, puts a random decoration of its list where it stands and goes.</summary>
public class AttachmentPos : Component
{
    static readonly Random Chance = new();

    /// <summary>The decorations to choose from (kept inactive elsewhere; a copy is made active).</summary>
    public SceneObject[] attachments = [];

    protected override void OnCreated()
    {
        if (attachments.Length > 0)
        {
            var chosen = attachments[Chance.Next(attachments.Length)];
            if (chosen != null)
            {
                var copy = SceneObject.Clone(chosen, Transform.Parent);
                copy.Transform.LocalPosition = Transform.LocalPosition;
                copy.SetActive(true);
            }
        }
        else Log.Warning($"AttachmentPos on '{Name}' has no decorations to choose from");
        SceneObject.Destroy(SceneObject);
    }
}
