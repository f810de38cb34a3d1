/*
 * Creates a uniquely named temporary directory, fills it with a short text file and a binary of
 * 1,000,000 bytes, and starts a server on it. Tests add files with Write and address them with
 * Url, and Dispose shuts the server down before it deletes the directory.
 */
using Vexa.ContentServer;

namespace VexaEngine.Tests.Web;

/// <summary>A temporary tree of files and a loopback server over it, one per test.</summary>
internal sealed class ServedTree : IDisposable
{
    public ServedTree()
    {
        Root = Path.Combine(Path.GetTempPath(), "vexa-web-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Small = Write("small.txt", "hello, content\n"u8.ToArray());
        Large = Write("pkg/big.bin", RandomBytes(1_000_000, 7));
        Server = new LoopbackContentServer(Root).Start();
    }

    public string Root { get; }
    public LoopbackContentServer Server { get; }
    public byte[] Small { get; }
    public byte[] Large { get; }

    public string Url(string path) => Server.BaseUrl + path.TrimStart('/');

    public byte[] Write(string relative, byte[] content)
    {
        var file = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, content);
        return content;
    }

    public static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        // A fixed seed gives the same bytes on each run, so a failed comparison can be repeated.
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public void Dispose()
    {
        Server.Dispose();
        // A directory that is still in use stays behind rather than failing the test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
