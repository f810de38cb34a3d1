/*
 * Sends each swap message by name to a scene object carrying LoadingAnimEvent, then checks the
 * first child of AudioManager: named after the matching clip, playing, not looping, at full
 * volume.
 */
using Hub.Tests.App;
using KivoUtils;
using VexaEngine;

namespace Hub.Tests.Audio;

public class LoadingAnimEventTests : HostTest
{
    [Theory]
    [InlineData("RightEventAudio", "right")]
    [InlineData("LeftEventAudio", "left")]
    public void Animation_events_play_their_swap_sound_once(string message, string clipName)
    {
        var page = new SceneObject("page");
        var e = page.AddComponent<LoadingAnimEvent>();
        // The two clips differ in name, so playing the wrong side fails the name check.
        e._swapLeft = AudioClip.Create("left", new float[800], 1, 8000);
        e._swapRight = AudioClip.Create("right", new float[800], 1, 8000);
        page.SendNamedMessage(message);
        var fx = AudioManager.Instance.Transform.GetChild(0).SceneObject;
        Assert.Equal(clipName, fx.Name);
        var s = fx.GetComponent<AudioSource>()!;
        Assert.Equal((true, false, 1f), (s.IsPlaying, s.Loop, s.Volume));
    }
}
