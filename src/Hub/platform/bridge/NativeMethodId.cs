namespace Hub.Platform;

/// <summary>A method looked up once by name and exact signature, then called any number of times.</summary>
public sealed record NativeMethodId(string ClassName, string Name, string Signature);
