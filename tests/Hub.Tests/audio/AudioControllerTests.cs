/*
 * Checks AudioController's key lookup, its limit on plays of one key in a frame, and its delayed
 * plays. The constructor fills the controller's list while its object is inactive and then
 * activates it, since activation is when the keys are indexed. Results are read from AudioManager,
 * where each sounding effect is a child object, and time moves only when the host runs frames.
 */
using Hub.Tests.App;
using KivoUtils;
using VexaEngine;

namespace Hub.Tests.Audio;

public class AudioControllerTests : HostTest
{
    readonly AudioController controller;
    readonly AudioClip click = AudioClip.Create("click", new float[8000], 1, 8000); // 1 s

    public AudioControllerTests()
    {
        // Ten frames make one second, so the 1 s clip has ended after the 12 frames used below.
        Host.FrameDelta = 0.1f;
        var o = new SceneObject("sounds");
        o.SetActive(false);
        controller = o.AddComponent<AudioController>();
        controller.audios.Add(new AudioRec { key = "click", clip = click });
        // The empty key and the null clip feed the warning test; neither may stop "click" from
        // being indexed.
        controller.audios.Add(new AudioRec { key = "", clip = click });
        controller.audios.Add(new AudioRec { key = "silent", clip = null });
        o.SetActive(true);
    }

    /// <summary>
    /// Asks whether the manager exists first, so that counting does not create it.
    /// </summary>
    int Effects => AudioManager.IsInited ? AudioManager.Instance.Transform.ChildCount : 0;

    [Fact]
    public void Four_plays_in_one_frame_play_three_and_a_later_one_plays_again()
    {
        Assert.Same(controller, AudioController.Instance);
        for (int i = 0; i < 4; i++) controller.PlayOnce("click");
        Assert.Equal(3, Effects);
        Host.RunFrames(12); // all three end
        controller.PlayOnce("click");
        Host.RunFrames(1);
        Assert.Equal(1, Effects);
    }

    [Fact]
    public void A_delayed_play_counts_only_from_when_it_starts()
    {
        // The delayed play uses up none of the three places in this frame and has no child object
        // until it starts.
        controller.PlayOnce("click", 2);
        for (int i = 0; i < 3; i++) controller.PlayOnce("click");
        Assert.Equal(3, Effects);
        Host.RunFrames(12); // the three end, then the delayed one starts at 2 s
        // 12 + 9 frames make 2.1 s: the delayed clip began at 2 s and still has most of its second
        // to run.
        Host.RunFrames(9);
        Assert.Equal(1, Effects);
    }

    [Fact]
    public void Unknown_keys_and_empty_clips_are_warned_about_and_empty_keys_are_not_indexed()
    {
        Assert.Null(controller.Play("nope"));
        Assert.Null(controller.Play("silent"));
        controller.PlayOnce("");
        Assert.Contains(Logs.Messages(LogLevel.Warning), m => m == "Audio Key:nope not found");
        Assert.Contains(Logs.Messages(LogLevel.Warning), m => m == "Audio Clip For Key:silent is null");
        // The key is empty, so nothing stands between the colon and the space.
        Assert.Contains(Logs.Messages(LogLevel.Warning), m => m == "Audio Key: not found");
        Assert.Equal(0, Effects);
    }

    [Fact]
    public void Play_gives_an_id_that_stop_accepts()
    {
        var id = controller.Play("click", loop: true)!;
        Assert.True(AudioManager.Instance.GetMusicByGUID(id)!.Loop);
        controller.Stop(id);
        Assert.Null(AudioManager.Instance.GetMusicByGUID(id));
    }

    [Fact]
    public void A_repeated_key_is_an_error_and_stops_the_indexing()
    {
        var o = new SceneObject("dup");
        o.SetActive(false);
        var c = o.AddComponent<AudioController>();
        c.audios.Add(new AudioRec { key = "a", clip = click });
        c.audios.Add(new AudioRec { key = "a", clip = click });
        // Comes after the repeated key, so it is never indexed, while the first "a" stays
        // playable.
        c.audios.Add(new AudioRec { key = "b", clip = click });
        o.SetActive(true);
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.Contains("Audio Key:a"));
        Assert.Null(c.Play("b"));
        Assert.NotNull(c.Play("a"));
    }
}
