/*
 * Drives AudioSource and AudioListener by the headless host's frame clock and checks play state
 * and time after chosen numbers of frames. The constructor fixes the frame length and gives each
 * test a fresh source holding the half-second clip. Tests then change the source and advance it
 * with Host.RunFrames, or with Trace where the value after each frame matters. A change made
 * between frames shows its effect on time in the next frame that runs.
 */
using System.Numerics;

namespace VexaEngine.Tests.Audio;

/// <summary>
/// Frames of 1/8 s and a clip of exactly 0.5 s, so times add up without rounding: a clip started
/// before frame 1 has played 0.125 s after it and ends in frame 4. No sound device is involved.
/// </summary>
public class AudioSourceTests : EngineTest
{
    readonly AudioClip halfSecond = AudioClip.Create("half", SineWave.Samples(440, 4000, 8000, 1), 1, 8000);
    readonly AudioSource source;

    public AudioSourceTests()
    {
        Host.FrameDelta = 0.125f;
        source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = halfSecond;
    }

    /// <summary>
    /// Runs the frames one at a time and notes the time after each. A paused source also reads as
    /// "stopped", because only IsPlaying is looked at. Times are rounded to three decimals, so
    /// 0.0625 becomes 0.063.
    /// </summary>
    string Trace(int frames)
    {
        var steps = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            Host.RunFrames(1);
            steps.Add(source.IsPlaying ? source.Time.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) : "stopped");
        }
        return string.Join(" ", steps);
    }

    /// <summary>
    /// Each frame adds 0.125 × pitch. At pitch 2 that is 0.25, so the clip reaches 0.5 in frame 2
    /// and either stops or wraps to 0; at pitch 0.5 five frames reach only 0.3125.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, "0.125 0.25 0.375 stopped stopped")]
    [InlineData(true, 1f, "0.125 0.25 0.375 0 0.125")]
    [InlineData(false, 2f, "0.25 stopped stopped stopped stopped")]
    [InlineData(true, 2f, "0.25 0 0.25 0 0.25")]
    [InlineData(false, 0.5f, "0.063 0.125 0.188 0.25 0.313")]
    public void Time_and_play_state_follow_the_frame_clock(bool loop, float pitch, string expected)
    {
        source.Loop = loop;
        source.Pitch = pitch;
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(expected, Trace(5));
        // A clip that ran out is rewound. Looping rows and the half-speed row are left out because
        // they are still playing after five frames.
        if (!loop && expected.EndsWith("stopped")) Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Pause_holds_the_time_resume_carries_on_stop_rewinds()
    {
        source.Play();
        Host.RunFrames(1);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal("stopped stopped", Trace(2));
        Assert.Equal(0.125f, source.Time);
        source.Resume();
        Assert.Equal("0.25 0.375 stopped", Trace(3));
        // The clip has run out by now, so this Play begins again at 0 and the Stop below has a
        // running clip to rewind.
        source.Play();
        Host.RunFrames(1);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Setting_the_time_jumps_and_play_starts_over()
    {
        source.Play();
        // One frame takes 0.375 to 0.5, the clip's end, so the source stops at once.
        source.Time = 0.375f;
        Assert.Equal("stopped", Trace(1));
        source.Play();
        source.Time = 9;          // clamped to the clip's end
        Assert.Equal(0.5f, source.Time);
        source.Play();
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Listener_pause_freezes_every_source_and_volume_is_clamped_and_per_host()
    {
        var other = new SceneObject("other").AddComponent<AudioSource>();
        other.Clip = halfSecond;
        source.Play(); other.Play();
        Host.RunFrames(1);
        AudioListener.Pause = true;
        // Without the pause these three frames would carry both sources from 0.125 to 0.5 and end
        // them.
        Host.RunFrames(3);
        Assert.True(source.IsPlaying);  // still playing, only held
        Assert.Equal(0.125f, source.Time);
        Assert.Equal(0.125f, other.Time);
        AudioListener.Pause = false;
        Assert.Equal("0.25 0.375 stopped", Trace(3));
        Assert.False(other.IsPlaying);

        AudioListener.Volume = 0.25f;
        Assert.Equal(0.25f, AudioListener.Volume);
        AudioListener.Volume = 7;
        Assert.Equal(1f, AudioListener.Volume);
        AudioListener.Volume = 0;
        // The new host reads the default of 1 although 0 was just set under the test's own host,
        // so the volume is not shared between hosts.
        using (var next = new HeadlessHost()) Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void A_muted_source_keeps_time_and_volume_stays_in_range()
    {
        source.Mute = true;
        source.Volume = 3;
        Assert.Equal(1f, source.Volume);
        source.Volume = -1;
        Assert.Equal(0f, source.Volume);
        source.Play();
        Assert.Equal("0.125 0.25", Trace(2));
        // A negative pitch throws, unlike a volume out of range, which is clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Pitch = -1);
    }

    [Fact]
    public void Clips_played_once_play_over_the_clip_and_end_after_their_own_length()
    {
        // 2000 frames at 8000 per second last 0.25 s, so the sound ends in the second frame. Until
        // then IsPlaying is true though the source's own clip was not started.
        var quarter = AudioClip.Create("quarter", new float[2000], 1, 8000);
        source.PlayOnce(quarter);
        Assert.True(source.IsPlaying);
        Host.RunFrames(1);
        Assert.True(source.IsPlaying);
        Host.RunFrames(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time); // the main clip never started
    }

    [Fact]
    public void A_clip_played_once_at_a_point_removes_its_object_when_done()
    {
        var s = AudioSource.PlayOnceAt(halfSecond, new Vector3(1, 2, 3), 0.5f);
        var o = s.SceneObject;
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.Position);
        Assert.Equal(0.5f, s.Volume);
        // The clip ends in frame 4, so the object must outlive the first three frames and be gone
        // after one more.
        Host.RunFrames(3);
        Assert.False(o.IsDestroyed);
        Host.RunFrames(1);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Play_on_creation_starts_when_enabled_and_disabling_stops()
    {
        var o = new SceneObject("auto");
        // The object stays inactive while the clip and the flag are set, so that activating it is
        // what starts the sound.
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        s.Clip = halfSecond;
        s.PlayOnCreation = true;
        o.SetActive(true);
        Assert.True(s.IsPlaying);
        Host.RunFrames(1);
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        // Play on a disabled source does not throw; it logs a message naming the clip and leaves
        // the source silent.
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.True(Logs.Contains("cannot play 'half'"));
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one_and_no_clip_plays_nothing()
    {
        source.Play();
        Host.RunFrames(1);
        source.Clip = AudioClip.Create("other", new float[800], 1, 8000);
        Assert.False(source.IsPlaying);
        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);
    }
}
