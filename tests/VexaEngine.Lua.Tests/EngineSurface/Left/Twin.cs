namespace VexaEngine.Lua.Tests.EngineSurface.Left;

/// <summary>Shares its short name with Right.Twin, so "Twin" alone names no one type.</summary>
public sealed class Twin : Component { }
