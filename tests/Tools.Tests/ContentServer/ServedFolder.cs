/*
 * Builds a temporary folder tree and runs a LoopbackContentServer on part of it. The constructor
 * writes the files first and starts the server last, so requests find them complete. The secret
 * lies in Outer, one level above the Root handed to the server. Dispose stops the server before it
 * deletes Outer, which takes Root along.
 */
using Vexa.ContentServer;

namespace Tools.Tests.ContentServer;

/// <summary>A temporary content root with a secret file beside it, served on loopback.</summary>
internal sealed class ServedFolder : IDisposable
{
    public ServedFolder()
    {
        Outer = Path.Combine(Path.GetTempPath(), "vexa-serve-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Outer, "root");
        Directory.CreateDirectory(Path.Combine(Root, "android", "production", "3"));
        File.WriteAllText(Path.Combine(Outer, "secret.txt"), "top secret");
        Data = new byte[200_000];
        // The fixed seed makes the content repeatable from run to run.
        new Random(11).NextBytes(Data);
        File.WriteAllBytes(Path.Combine(Root, "android", "production", "3", "mainapp.zip"), Data);
        File.WriteAllText(Path.Combine(Root, "mainapp.txt"), "a.lua|0123456789abcdef0123456789abcdef\n");
        Server = new LoopbackContentServer(Root).Start();
    }

    public string Outer { get; }
    public string Root { get; }
    public byte[] Data { get; }
    public const string DataPath = "/android/production/3/mainapp.zip";
    public LoopbackContentServer Server { get; }
    public int Port => Server.Port;

    public void Dispose()
    {
        Server.Dispose();
        try { Directory.Delete(Outer, true); } catch (IOException) { }
    }
}
