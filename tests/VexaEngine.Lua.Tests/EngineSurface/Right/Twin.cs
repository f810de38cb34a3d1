namespace VexaEngine.Lua.Tests.EngineSurface.Right;

/// <summary>Shares its short name with Left.Twin.</summary>
public sealed class Twin : Component { }
