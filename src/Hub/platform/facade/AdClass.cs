using Hub.Platform;

/// <summary>An ad message's payload.</summary>
public sealed class AdClass
{
    public int ad_type;
    public string error_msg = "";
    public string ad_id = "";

    /// <summary>The payload of <paramref name="messageName"/>, or null (and a warning) when it cannot be read.</summary>
    public static AdClass? Read(string messageName, string? message, bool needsError = false)
    {
        var p = new NativePayload(messageName, message);
        if (!p.Int("ad_type", out var type)) return null;
        // Only a real ad type may be marked showing or closed.
        if (!IsAdType(type)) { p.Refuse("ad_type", "is " + type + ", not an ad type"); return null; }
        if (!p.Text("error_msg", out var error, required: needsError) || !p.Text("ad_id", out var id, required: false)) return null;
        return new AdClass { ad_type = type, error_msg = error, ad_id = id };
    }

    static bool IsAdType(int type) => type != (int)AdType.AdTypeNone && Enum.IsDefined(typeof(AdType), type);
}
