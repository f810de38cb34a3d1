/*
 * Runs an AudioClipHandler through web requests to files in a ServedTree, pumping until the
 * request is done and then reading its error state and the clip.
 */
using VexaEngine.Tests.Web;

namespace VexaEngine.Tests.Audio;

public sealed class AudioClipHandlerTests : IDisposable
{
    readonly ServedTree tree = new();

    public AudioClipHandlerTests() => MainThread.Clear();
    public void Dispose() => tree.Dispose();

    [Fact]
    public void A_downloaded_wav_arrives_as_a_clip()
    {
        // 8000 frames at 16000 per second make the 0.5 s expected below.
        tree.Write("sfx/tone.wav", SineWave.Wav(440, 8000, 16000, 1, 16));
        var handler = new AudioClipHandler("tone");
        using var r = WebRequest.Get(tree.Url("sfx/tone.wav"), handler).Send();
        Pump.UntilDone(r);
        Assert.Equal(WebRequestError.None, r.Error);
        Assert.Equal("tone", handler.Clip!.Name);
        Assert.Equal(0.5f, handler.Clip.Length);
    }

    [Fact]
    public void Bytes_that_are_no_clip_fail_the_request_with_the_reason()
    {
        // The page itself downloads; decoding its bytes is what fails, so the error is
        // DataProcessingError and the handler has no clip.
        tree.Write("sfx/page.html", "<html>not found</html>"u8.ToArray());
        var handler = new AudioClipHandler("page");
        using var r = WebRequest.Get(tree.Url("sfx/page.html"), handler).Send();
        Pump.UntilDone(r);
        Assert.Equal(WebRequestError.DataProcessingError, r.Error);
        Assert.Contains("is not a WAV, OGG or MP3 clip", r.ErrorText);
        Assert.Null(handler.Clip);
    }
}
