namespace VexaEngine.Lua;

/// <summary>What the double returned by a direct entry stands for.</summary>
public enum DirectResult { None = 0, Number = 1, Boolean = 2 }
