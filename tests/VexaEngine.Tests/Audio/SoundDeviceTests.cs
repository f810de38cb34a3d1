/*
 * Plays one wav through two sources, one decoded and one streamed in a loop, on whichever device
 * starts, and compares their clocks frame by frame. The audio device is static state, so it is
 * shut down before the test starts one and again in the outer finally. The inner finally deletes
 * the temporary wav.
 */
namespace VexaEngine.Tests.Audio;

/// <summary>
/// Opens the real sound device when one opens (the test runner points ALSA at its null device),
/// else checks the fallback; either way the source keeps the same time.
/// </summary>
public class SoundDeviceTests : EngineTest
{
    [Fact]
    public void Either_device_plays_on_the_frame_clock()
    {
        global::VexaEngine.Audio.Shutdown();
        try
        {
            var device = global::VexaEngine.Audio.StartDevice();
            Assert.Same(device, global::VexaEngine.Audio.StartDevice()); // chosen once
            // A running device locks the choice, so swapping the backend now has to throw.
            Assert.Throws<InvalidOperationException>(() => global::VexaEngine.Audio.UseBackend(new NullAudioBackend()));
            if (device.MakesSound) Assert.IsType<RaylibAudioBackend>(device);
            else Assert.True(Logs.Contains("audio keeps time silently"));

            // The wav holds 4000 frames at 8000 Hz, or 0.5 s. At 0.125 s a frame, three frames
            // give 0.375 s and the fourth reaches the end.
            Host.FrameDelta = 0.125f;
            var path = Path.Combine(Path.GetTempPath(), $"vexa-device-{Guid.NewGuid():N}.wav");
            File.WriteAllBytes(path, SineWave.Wav(440, 4000, 8000, 1, 16));
            try
            {
                var decoded = new SceneObject("decoded").AddComponent<AudioSource>();
                decoded.Clip = AudioClip.Load(path);
                var streamed = new SceneObject("streamed").AddComponent<AudioSource>();
                streamed.Clip = AudioClip.Stream(path);
                streamed.Loop = true;
                decoded.Play(); streamed.Play();
                AudioListener.Volume = 0.5f;
                Host.RunFrames(3);
                Assert.Equal(0.375f, decoded.Time);
                Assert.True(decoded.IsPlaying);
                Host.RunFrames(1);
                Assert.False(decoded.IsPlaying);
                Assert.True(streamed.IsPlaying);
                // The loop wraps on the frame that ends the other source: 4 x 0.125 s is 0.5 s,
                // which is 0 s into the second pass.
                Assert.Equal(0f, streamed.Time);
                SceneObject.Destroy(decoded.SceneObject);
                SceneObject.Destroy(streamed.SceneObject);
                Host.RunFrames(1);
            }
            finally { File.Delete(path); }
        }
        finally { global::VexaEngine.Audio.Shutdown(); }
    }
}
