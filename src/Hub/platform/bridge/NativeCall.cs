namespace Hub.Platform;

/// <summary>
/// One step recorded by <see cref="RecordingNativeBridge"/>. <see cref="ClassName"/> is the class
/// reached (the target's class for calls); <see cref="Member"/> the field or method. <see cref="Target"/>
/// is the object called, or the object handed out by a fetch or creation.
/// </summary>
public sealed record NativeCall(
    NativeCallKind Kind,
    string ClassName,
    string Member,
    string? Signature,
    NativeType Result,
    IReadOnlyList<NativeValue> Args,
    NativeObject? Target)
{
    public IEnumerable<NativeType> ArgTypes => Args.Select(a => a.Type);

    public override string ToString()
        => $"{Kind} {ClassName}.{Member}{(Signature == null ? "" : " " + Signature)}({string.Join(", ", Args)}) -> {Result}";
}
