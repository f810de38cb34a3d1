using Hub.Platform;

/// <summary>An ad message's payload.</summary>
public sealed class AdClass
{
    public int ad_type;
    public string error_msg = "";
    public string ad_id = "";

    public static AdClass Parse(string? message)
    {
        var o = NativePayload.Parse(message);
        return new AdClass { ad_type = NativePayload.Int(o, "ad_type"), error_msg = NativePayload.Text(o, "error_msg"), ad_id = NativePayload.Text(o, "ad_id") };
    }
}
