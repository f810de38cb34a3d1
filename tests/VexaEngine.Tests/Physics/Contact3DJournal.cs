/*
 * Keeps what a test object hears from its colliders, as text lines to compare in order and, for
 * contacts but not triggers, as the full records.
 */
namespace VexaEngine.Tests.Physics;

/// <summary>Writes every 3D report as "label:what@fixed step" into a journal.</summary>
public sealed class Contact3DJournal : Component, IContactReceiver
{
    public List<string> Journal = new();
    public string Label = "";
    public List<Contact> Contacts = new();

    /// <summary>
    /// Rounding removes float error from the division, so 0.06 / 0.02 prints as step 3.
    /// </summary>
    void Note(string what) => Journal.Add($"{Label}:{what}@{MathF.Round(Time.FixedTime / Time.FixedDeltaTime)}");

    public void ContactBegan(Contact c) { Contacts.Add(c); Note("began"); }
    public void ContactStays(Contact c) { Contacts.Add(c); Note("stays"); }
    public void ContactEnded(Contact c) { Contacts.Add(c); Note("ended"); }
    public void TriggerEntered(Collider other) => Note("entered");
    public void TriggerStays(Collider other) => Note("inside");
    public void TriggerLeft(Collider other) => Note("left");
}
