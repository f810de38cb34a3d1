namespace VexaEngine.Lua.Tests.EngineSurface;

/// <summary>A component with a public method, to receive named messages sent from Lua.</summary>
public sealed class MessageProbe : Component
{
    public readonly List<object?> Received = new();
    public void Hit(object? arg) => Received.Add(arg);
}
