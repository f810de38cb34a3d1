/*
 * Clones a scene object whose AudioSource is playing and checks that the settings carry over while
 * the play state does not.
 */
namespace VexaEngine.Tests.Audio;

public class AudioCloneTests : EngineTest
{
    [Fact]
    public void A_copy_of_a_playing_source_keeps_its_settings_but_starts_silent()
    {
        Host.FrameDelta = 0.125f;
        var clip = AudioClip.Create("half", new float[4000], 1, 8000);
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = 0.3f;
        source.Loop = true;
        source.Play();
        Host.RunFrames(1);

        var copy = SceneObject.Clone(source.SceneObject).GetComponent<AudioSource>()!;
        Assert.Same(clip, copy.Clip);
        Assert.Equal(0.3f, copy.Volume);
        Assert.True(copy.Loop);
        Assert.False(copy.IsPlaying);
        Assert.Equal(0f, copy.Time);
        // The copy starts and the source stops before the same frame, so a copy at 0.125 s beside
        // a stopped source shows that their play states are separate.
        copy.Play();
        source.Stop();
        Host.RunFrames(1);
        Assert.True(copy.IsPlaying);
        Assert.Equal(0.125f, copy.Time);
        Assert.False(source.IsPlaying);
    }
}
