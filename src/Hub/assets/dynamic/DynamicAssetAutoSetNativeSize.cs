using VexaEngine;

namespace KivoUtils;

/// <summary>Sizes the object's UI image to its picture each time the dynamic asset beside it shows one.</summary>
public class DynamicAssetAutoSetNativeSize : Component
{
    DynamicAsset? _da;

    protected override void OnCreated()
    {
        _da = GetComponent<DynamicAsset>();
        _da?.onInited.AddListener(() =>
        {
            if (this != null && GetComponent<Image>() is { } image) image.SetNativeSize();
        });
    }

    // Clears the whole list, not only its own handler.
    protected override void OnDestroyed() => _da?.onInited.RemoveAllListeners();
}
