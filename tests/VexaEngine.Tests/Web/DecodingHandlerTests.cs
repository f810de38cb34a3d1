/*
 * Fetches a small served text file through a handler that parses the finished body into an int
 * array, once with a body that parses and once with one that does not. NumbersHandler does its
 * work in OnComplete, and the test reads the outcome from both the request and the handler after
 * Pump.UntilDone has drained the queue.
 */
namespace VexaEngine.Tests.Web;

/// <summary>The way decoded responses (textures, audio clips) plug in: a memory handler that decodes on completion.</summary>
public sealed class DecodingHandlerTests : IDisposable
{
    readonly ServedTree tree = new();

    public DecodingHandlerTests() => MainThread.Clear();
    public void Dispose() => tree.Dispose();

    sealed class NumbersHandler : MemoryResponseHandler
    {
        public int[]? Numbers { get; private set; }

        protected internal override void OnComplete()
        {
            // For "1,x,3" int.Parse throws on "x" before the assignment happens, so Numbers stays
            // null when Fail is called.
            try { Numbers = Text.Split(',').Select(int.Parse).ToArray(); }
            catch (FormatException) { Fail("not a list of numbers"); }
        }
    }

    [Theory]
    [InlineData("1,2,3", true)]
    [InlineData("1,x,3", false)]
    public void Decoder_failure_is_a_processing_error_and_success_carries_the_object(string body, bool decodes)
    {
        tree.Write("n.txt", System.Text.Encoding.UTF8.GetBytes(body));
        var handler = new NumbersHandler();
        using var r = WebRequest.Get(tree.Url("n.txt"), handler).Send();
        Pump.UntilDone(r);

        if (decodes)
        {
            Assert.Equal(WebRequestError.None, r.Error);
            Assert.Equal(new[] { 1, 2, 3 }, handler.Numbers);
        }
        else
        {
            Assert.Equal(WebRequestError.DataProcessingError, r.Error);
            Assert.Equal("not a list of numbers", r.ErrorText);
            Assert.Null(handler.Numbers);
        }
    }
}
