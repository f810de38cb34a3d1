using VexaEngine;

namespace Vexa.Bench.Web;

/// <summary>Writes each chunk to a file as it arrives, the way archives are fetched.</summary>
internal sealed class FileWritingHandler : ResponseHandler
{
    readonly FileStream file;

    public FileWritingHandler(string path, int chunkSize) : base(chunkSize) => file = File.Create(path);

    protected internal override bool OnData(byte[] data, int length)
    {
        file.Write(data, 0, length);
        return true;
    }

    protected internal override void OnComplete() => file.Flush();

    protected override void OnDisposed() => file.Dispose();
}
