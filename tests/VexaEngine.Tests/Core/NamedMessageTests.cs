/*
 * Covers calling component methods by name, where SendNamedMessage reaches the components of one
 * object and BroadcastNamedMessage its children as well. The receiver classes offer methods of
 * many shapes that record their calls, so a test sees which method was picked and with what
 * argument. Delivery happens inside the call, so frames are run only to carry out a destruction
 * and to show that the engine goes on. A wrong argument type, a destroyed target and a throwing
 * receiver end as log entries, not as exceptions for the sender.
 */
namespace VexaEngine.Tests.Core;

public class NamedMessageTests : EngineTest
{
    /// <summary>
    /// Gives Receiver one method that is only inherited and one that it overrides, so the lookup
    /// has to include base types and still end in the override.
    /// </summary>
    public class ReceiverBase : Component
    {
        public readonly List<string> Got = new();
        public void Inherited(float f) => Got.Add($"Inherited({f})");
        public virtual void Turn() => Got.Add("base Turn()");
    }

    public class Receiver : ReceiverBase
    {
        public int Count(int n) { Got.Add($"Count({n})"); return n; }
        public string Label() { Got.Add("Label()"); return "r"; }
        /// <summary>
        /// Takes a null argument as a real value, unlike Ping, which has no parameter and drops
        /// whatever is sent.
        /// </summary>
        public void Maybe(int? n) => Got.Add($"Maybe({n?.ToString() ?? "null"})");
        public void At(System.Numerics.Vector3 v) => Got.Add($"At({v.X},{v.Y},{v.Z})");
        public override void Turn() => Got.Add("Turn()");
        public void Ping() => Got.Add("Ping()");
        public void Text(string s) => Got.Add($"Text({s})");
        public void Number(int n) => Got.Add($"Number({n})");
        /// <summary>
        /// Both overloads could take a string, and the string one must win; a boxed int fits only
        /// the object one.
        /// </summary>
        public void Either(object o) => Got.Add($"Either(object {o})");
        public void Either(string s) => Got.Add($"Either(string {s})");
        void Hidden() => Got.Add("Hidden");
        public void Two(int a, int b) => Got.Add("Two");
        public void Touch() => Hidden();
    }

    public class Other : Component
    {
        public int Pings;
        public void Ping() => Pings++;
    }

    [Theory]
    [InlineData("Ping", null, "Ping()")]
    [InlineData("Ping", "dropped", "Ping()")]
    [InlineData("Text", "hi", "Text(hi)")]
    [InlineData("Text", null, "Text()")]
    [InlineData("Number", 7, "Number(7)")]
    [InlineData("Either", "s", "Either(string s)")]
    [InlineData("Either", 3, "Either(object 3)")]
    [InlineData("Count", 4, "Count(4)")] // a result is dropped
    [InlineData("Label", null, "Label()")]
    [InlineData("Maybe", 5, "Maybe(5)")]
    [InlineData("Maybe", null, "Maybe(null)")]
    [InlineData("Inherited", 1.5f, "Inherited(1.5)")]
    [InlineData("Turn", null, "Turn()")] // the override, through the base's method
    public void Delivered_to_the_fitting_public_method(string method, object? arg, string expected)
    {
        var r = new SceneObject("o").AddComponent<Receiver>();
        r.SceneObject.SendNamedMessage(method, arg);
        // The whole list is compared, so a second delivery would fail too, for example one for
        // Turn in the base and another for its override. A null sent to Text prints as nothing,
        // hence "Text()".
        Assert.Equal(new[] { expected }, r.Got);
    }

    [Fact]
    public void A_value_type_argument_arrives_unboxed()
    {
        var r = new SceneObject("o").AddComponent<Receiver>();
        // A struct like Vector3 cannot be an attribute argument, so this case cannot be a row of
        // the theory above.
        r.SceneObject.SendNamedMessage("At", new System.Numerics.Vector3(1, 2, 3));
        Assert.Equal(new[] { "At(1,2,3)" }, r.Got);
    }

    [Theory]
    [InlineData("Nothing")]
    [InlineData("Hidden")] // not public
    [InlineData("Two")]    // two parameters never fit
    public void No_receiver_is_not_an_error(string method)
    {
        var r = new SceneObject("o").AddComponent<Receiver>();
        // The argument fits the first parameter of Two, but one value cannot fill two parameters.
        // All these cases leave the log empty, unlike a method that is found but given the wrong
        // type.
        r.SceneObject.SendNamedMessage(method, 1);
        Assert.Empty(r.Got);
        Assert.Empty(Logs.Entries);
    }

    [Fact]
    public void Every_component_of_the_object_gets_it_even_when_disabled_but_not_children()
    {
        var o = new SceneObject("o");
        var a = o.AddComponent<Receiver>();
        var b = o.AddComponent<Other>();
        // Being disabled stops frame calls, not messages, so Other still counts this Ping.
        b.Enabled = false;
        var child = new SceneObject("child");
        child.Transform.SetParent(o.Transform);
        var c = child.AddComponent<Other>();
        o.SendNamedMessage("Ping");
        Assert.Equal(new[] { "Ping()" }, a.Got);
        Assert.Equal(1, b.Pings);
        Assert.Equal(0, c.Pings);
        o.BroadcastNamedMessage("Ping");
        // The send above left the child at 0, so this single Ping comes from the broadcast.
        Assert.Equal(1, c.Pings);
    }

    [Fact]
    public void A_wrong_argument_type_is_logged_and_skipped()
    {
        var r = new SceneObject("o").AddComponent<Receiver>();
        // The method exists but a string does not fit its int. The warning names the method and
        // the runtime type it was given, String.
        r.SceneObject.SendNamedMessage("Number", "seven");
        Assert.Empty(r.Got);
        Assert.Contains(Logs.Messages(LogLevel.Warning), m => m.Contains("Receiver.Number") && m.Contains("String"));
    }

    [Fact]
    public void A_message_to_a_destroyed_object_is_dropped_with_a_warning()
    {
        var o = new SceneObject("gone");
        var r = o.AddComponent<Receiver>();
        SceneObject.Destroy(o);
        Host.RunFrames(1);
        // The C# reference outlives the destroyed object, so this call is possible. The warning
        // carries both the message and the object's name.
        o.SendNamedMessage("Ping");
        Assert.Empty(r.Got);
        Assert.Contains(Logs.Messages(LogLevel.Warning), m => m.Contains("\"Ping\"") && m.Contains("'gone'"));
        Host.RunFrames(1);
    }

    [Fact]
    public void An_exception_in_a_receiver_is_logged_and_later_components_still_receive()
    {
        var o = new SceneObject("o");
        // Added before Other, so that its exception comes up while a later component is still
        // waiting for the message.
        o.AddComponent<Thrower>();
        var after = o.AddComponent<Other>();
        o.SendNamedMessage("Ping");
        Assert.Equal(1, after.Pings);
        Assert.Contains(Logs.Messages(LogLevel.Exception), m => m.Contains("thrown from Ping"));
    }

    public class Thrower : Component { public void Ping() => throw new InvalidOperationException("thrown from Ping"); }
}
