/*
 * Exercises Messenger, a static hub that passes named events with typed arguments to their
 * listeners. The listener table outlives a test, so Cleanup runs before and after each one. The
 * tests pin four rules: listeners run in the order added, an event keeps one signature while it
 * has listeners, a broadcast calls the listeners present when it began, and a throwing listener
 * does not stop the rest.
 */
using VexaEngine;

namespace Hub.Tests.App;

public sealed class MessengerTests : IDisposable
{
    public MessengerTests() => Messenger.Cleanup();

    public void Dispose() => Messenger.Cleanup();

    [Fact]
    public void Listeners_get_their_event_with_its_arguments_in_the_order_added()
    {
        var got = new List<string>();
        Messenger.AddListener<string, int>("score", (who, n) => got.Add("a:" + who + n));
        Messenger.AddListener<string, int>("score", (who, n) => got.Add("b:" + who + n));
        Messenger.AddListener("other", () => got.Add("other"));

        Messenger.Broadcast("score", "ann", 3);

        Assert.Equal(new[] { "a:ann3", "b:ann3" }, got);
    }

    [Fact]
    public void Each_arity_reaches_only_its_event()
    {
        var got = new List<string>();
        Messenger.AddListener("zero", () => got.Add("0"));
        Messenger.AddListener<int>("one", a => got.Add("1:" + a));
        Messenger.AddListener<int, int, int>("three", (a, b, c) => got.Add("3:" + a + b + c));

        Messenger.Broadcast("zero");
        Messenger.Broadcast("one", 7);
        Messenger.Broadcast("three", 1, 2, 3);

        // "3:123" is text joined from left to right: "3:" followed by 1, 2 and 3, not their sum.
        Assert.Equal(new[] { "0", "1:7", "3:123" }, got);
    }

    [Fact]
    public void A_removed_listener_hears_nothing_and_the_last_removal_frees_the_event()
    {
        int a = 0, b = 0;
        // Held in variables because RemoveListener needs the delegate that was added; writing the
        // lambda a second time is not sure to match.
        Action<int> la = _ => a++, lb = _ => b++;
        Messenger.AddListener("e", la);
        Messenger.AddListener("e", lb);
        Messenger.RemoveListener("e", la);
        Messenger.Broadcast("e", 1);
        Assert.Equal((0, 1), (a, b));

        Messenger.RemoveListener("e", lb);
        Assert.False(Messenger.HasListeners("e"));
        // With no listener left the event may take another signature.
        Messenger.AddListener("e", () => a += 10);
        Messenger.Broadcast("e");
        // la was removed before it ever ran, so a was still 0 and 10 means the new listener ran
        // exactly once.
        Assert.Equal(10, a);
    }

    [Fact]
    public void A_listener_of_another_signature_is_refused_and_changes_nothing()
    {
        int heard = 0;
        // This first listener fixes the signature of "e" as Action<int>; the add and the broadcast
        // with a string below must both throw, and the message must name both types.
        Messenger.AddListener<int>("e", _ => heard++);

        var e = Assert.Throws<InvalidOperationException>(() => Messenger.AddListener<string>("e", _ => heard += 100));
        Assert.Contains("Action<Int32>", e.Message);
        Assert.Contains("Action<String>", e.Message);
        Assert.Throws<InvalidOperationException>(() => Messenger.Broadcast("e", "text"));

        Messenger.Broadcast("e", 5);
        // One call in total: the refused listener would have added 100, and the broadcast that
        // threw reached nobody.
        Assert.Equal(1, heard);
    }

    [Fact]
    public void Broadcasting_an_event_nobody_listens_to_does_nothing()
    {
        using var log = Log.Capture();
        // With no listener there is no signature to conflict with, so any arguments pass without
        // an exception or a log entry.
        Messenger.Broadcast("nobody", 1, "x");
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Listeners_may_change_the_listeners_while_the_event_runs()
    {
        var got = new List<string>();
        // Declared as null first because the lambda refers to itself, and C# does not let it
        // capture a variable that is not yet assigned.
        Action? self = null;
        self = () => { got.Add("once"); Messenger.RemoveListener("e", self!); Messenger.AddListener("e", () => got.Add("late")); };
        Messenger.AddListener("e", self);
        Messenger.AddListener("e", () => got.Add("second"));

        // The first listener removes itself and adds "late" during this run. "second" is still
        // reached and "late" is not, so changes take effect from the next broadcast, which gives
        // "second" and then "late".
        Messenger.Broadcast("e");
        Assert.Equal(new[] { "once", "second" }, got);
        Messenger.Broadcast("e");
        Assert.Equal(new[] { "once", "second", "second", "late" }, got);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_hear_the_event()
    {
        int heard = 0;
        // The throwing listener is added first, so heard reaches 4 only if the broadcast goes on
        // after the exception.
        Messenger.AddListener<int>("e", _ => throw new InvalidOperationException("boom"));
        Messenger.AddListener<int>("e", n => heard += n);
        using var log = Log.Capture();

        Messenger.Broadcast("e", 4);

        Assert.Equal(4, heard);
        var line = Assert.Single(log.Messages(LogLevel.Exception));
        Assert.Contains("\"e\"", line);
        Assert.Contains("boom", line);
    }

    [Fact]
    public void Cleanup_removes_every_listener_of_every_event()
    {
        int heard = 0;
        // The two events have different signatures, so a Cleanup that cleared one kind of listener
        // alone would be caught.
        Messenger.AddListener("a", () => heard++);
        Messenger.AddListener<string>("b", _ => heard++);
        Messenger.Cleanup();

        Messenger.Broadcast("a");
        Messenger.Broadcast("b", "x");
        Assert.Equal(0, heard);
        Assert.False(Messenger.HasListeners("a"));
        Assert.False(Messenger.HasListeners("b"));
        // Cleared events take any signature again.
        Messenger.AddListener<int>("a", _ => heard++);
        Messenger.Broadcast("a", 1);
        Assert.Equal(1, heard);
    }
}
