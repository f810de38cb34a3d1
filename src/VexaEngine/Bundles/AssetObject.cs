namespace VexaEngine;

/// <summary>An engine asset loaded from a bundle or the built-in store. Released assets drop their data.</summary>
public abstract class AssetObject
{
    protected AssetObject(string name) => Name = name;

    public string Name { get; set; }
    public bool IsReleased { get; private set; }

    /// <summary>Drops the asset's data; later use sees an empty asset. Called by bundle and store unloads.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        OnReleased();
    }

    protected virtual void OnReleased() { }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
