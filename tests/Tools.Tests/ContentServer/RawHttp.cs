using System.Net.Sockets;
using System.Text;

namespace Tools.Tests.ContentServer;

/// <summary>Talks to the server byte for byte, so tests see exactly what it sends (no client fixes anything up).</summary>
internal sealed class RawHttp : IDisposable
{
    readonly TcpClient client = new();
    readonly NetworkStream stream;

    public RawHttp(int port)
    {
        client.Connect("127.0.0.1", port);
        client.ReceiveTimeout = 30_000; // a safety net only; every test reads until the server ends its answer
        stream = client.GetStream();
    }

    public void Send(string text) => stream.Write(Encoding.ASCII.GetBytes(text));

    /// <summary>Everything until the server closes (or resets) the connection; Reset tells which.</summary>
    public (byte[] Bytes, bool Reset) ReadToClose()
    {
        var all = new MemoryStream();
        var buffer = new byte[64 * 1024];
        try
        {
            int n;
            while ((n = stream.Read(buffer)) > 0) all.Write(buffer, 0, n);
            return (all.ToArray(), false);
        }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionReset })
        {
            return (all.ToArray(), true);
        }
    }

    /// <summary>One answer with a Content-Length on a connection that stays open.</summary>
    public Response ReadOne()
    {
        var head = ReadHeadAndSome(0);
        var body = new byte[int.Parse(head.Headers["Content-Length"])];
        stream.ReadExactly(body);
        return head with { Body = body };
    }

    /// <summary>The head and the first <paramref name="count"/> body bytes, leaving the connection open.</summary>
    public Response ReadHeadAndSome(int count)
    {
        var head = new MemoryStream();
        while (!head.ToArray().AsSpan().EndsWith("\r\n\r\n"u8))
        {
            int b = stream.ReadByte();
            if (b < 0) throw new IOException("closed inside the head");
            head.WriteByte((byte)b);
        }
        var body = new byte[count];
        stream.ReadExactly(body);
        return Response.ParseHead(Encoding.ASCII.GetString(head.ToArray())) with { Body = body };
    }

    public static Response Get(int port, string target, string extraHeaders = "")
    {
        using var c = new RawHttp(port);
        c.Send($"GET {target} HTTP/1.1\r\nHost: x\r\n{extraHeaders}Connection: close\r\n\r\n");
        return Response.Parse(c.ReadToClose().Bytes);
    }

    public void Dispose() => client.Dispose();
}

internal sealed record Response(int Status, Dictionary<string, string> Headers, byte[] Body)
{
    public string Text => Encoding.UTF8.GetString(Body);

    public static Response Parse(byte[] bytes)
    {
        int split = bytes.AsSpan().IndexOf("\r\n\r\n"u8);
        if (split < 0) throw new InvalidDataException("no complete head in " + bytes.Length + " bytes");
        var head = ParseHead(Encoding.ASCII.GetString(bytes, 0, split + 4));
        return head with { Body = bytes[(split + 4)..] };
    }

    public static Response ParseHead(string head)
    {
        var lines = head.Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var status = int.Parse(lines[0].Split(' ')[1]);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var l in lines.Skip(1))
        {
            int c = l.IndexOf(':');
            headers[l[..c]] = l[(c + 1)..].Trim();
        }
        return new Response(status, headers, Array.Empty<byte>());
    }

    /// <summary>Joins the chunks of a chunked body; Complete is false when the closing chunk is missing.</summary>
    public (byte[] Data, bool Complete) Dechunk()
    {
        var output = new MemoryStream();
        int at = 0;
        while (true)
        {
            int eol = Body.AsSpan(at).IndexOf("\r\n"u8);
            if (eol < 0) return (output.ToArray(), false);
            int size = Convert.ToInt32(Encoding.ASCII.GetString(Body, at, eol), 16);
            at += eol + 2;
            if (size == 0) return (output.ToArray(), true);
            if (at + size > Body.Length) { output.Write(Body, at, Body.Length - at); return (output.ToArray(), false); }
            output.Write(Body, at, size);
            at += size + 2;
        }
    }
}
