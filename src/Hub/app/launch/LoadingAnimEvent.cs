using KivoUtils;
using VexaEngine;

/// <summary>Plays the swap sounds of an animated launch or loading page from its animation events.</summary>
public class LoadingAnimEvent : Component
{
    public AudioClip? _swapLeft;
    public AudioClip? _swapRight;

    public void RightEventAudio() => AudioManager.Instance.PlaySoundEffect(_swapRight, 1, 0);
    public void LeftEventAudio() => AudioManager.Instance.PlaySoundEffect(_swapLeft, 1, 0);
}
