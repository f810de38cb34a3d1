using Hub.Platform;

/// <summary>A reward message's payload.</summary>
public sealed class RewardClass
{
    public string item_name = "";
    public int amount;
    public int isskipped;

    public static RewardClass Parse(string? message)
    {
        var o = NativePayload.Parse(message);
        return new RewardClass { item_name = NativePayload.Text(o, "item_name"), amount = NativePayload.Int(o, "amount"), isskipped = NativePayload.Int(o, "isskipped") };
    }
}
