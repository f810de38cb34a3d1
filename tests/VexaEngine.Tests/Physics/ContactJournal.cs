/*
 * Turns the 2D contact and trigger callbacks of one object into comparable text lines, and keeps
 * the contact records for tests that look at normals, points or velocities.
 */
namespace VexaEngine.Tests.Physics;

/// <summary>Writes every 2D report as "label:what:other@fixed step" into a shared journal.</summary>
public sealed class ContactJournal : Component, IContact2DReceiver
{
    /// <summary>
    /// May be replaced by another journal's list before reports arrive, which then shows the order
    /// across objects.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "";
    public List<Contact2D> Contacts = new();

    void Note(string what, Collider2D other) => Journal.Add($"{Label}:{what}:{other.SceneObject.Name}@{MathF.Round(Time.FixedTime / Time.FixedDeltaTime)}");

    public void ContactBegan2D(Contact2D c) { Contacts.Add(c); Note("began", c.OtherCollider); }
    public void ContactStays2D(Contact2D c) { Contacts.Add(c); Note("stays", c.OtherCollider); }
    public void ContactEnded2D(Contact2D c) { Contacts.Add(c); Note("ended", c.OtherCollider); }
    public void TriggerEntered2D(Collider2D other) => Note("entered", other);
    public void TriggerStays2D(Collider2D other) => Note("inside", other);
    public void TriggerLeft2D(Collider2D other) => Note("left", other);
}
