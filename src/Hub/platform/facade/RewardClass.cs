using Hub.Platform;

/// <summary>A reward message's payload; every field is needed, since a missing one could grant a reward by mistake.</summary>
public sealed class RewardClass
{
    public string item_name = "";
    public int amount;
    public int isskipped;

    /// <summary>The payload of <paramref name="messageName"/>, or null (and a warning) when it cannot be read.</summary>
    public static RewardClass? Read(string messageName, string? message)
    {
        var p = new NativePayload(messageName, message);
        if (!p.Text("item_name", out var item) || !p.Int("amount", out var amount) || !p.Int("isskipped", out var skipped)) return null;
        return new RewardClass { item_name = item, amount = amount, isskipped = skipped };
    }
}
