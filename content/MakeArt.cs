// Draws the hub's own pictures and sounds into content/: `dotnet run content/MakeArt.cs` from the repository root.
using System.IO.Compression;
using System.Numerics;

var root = args.Length > 0 ? args[0] : "content";

Write(Path.Combine(root, "mainapp/assets/mainapp_comm/logo.png"), 256, 256, Logo);
Write(Path.Combine(root, "mainapp/assets/mainapp_comm/background.png"), 90, 160, Background);
Write(Path.Combine(root, "mainapp/assets/mainapp_comm/pill.png"), 64, 32, Pill);
Tone(Path.Combine(root, "puzzle/assets/puzzle_assets/pop.wav"), 660, 0.15f);
Write(Path.Combine(root, "puzzle/assets/puzzle_assets/piece.png"), 96, 96, Tile);
Write(Path.Combine(root, "catch/assets/catch_assets/basket.png"), 160, 48, Basket);
Write(Path.Combine(root, "catch/assets/catch_assets/drop.png"), 48, 48, Drop);
Tone(Path.Combine(root, "catch/assets/catch_assets/catch.wav"), 880, 0.1f);
return 0;

// A white rounded square with a soft inner shade: the puzzle tints it per tile.
static Vector4 Tile(float x, float y)
{
    var p = new Vector2(x - 0.5f, y - 0.5f);
    float d = RoundedBox(p, new Vector2(0.48f, 0.48f), 0.12f);
    float shade = 0.85f + 0.15f * y;
    return new Vector4(shade, shade, shade, Math.Clamp(-d / 0.02f, 0, 1));
}

// A wide bowl: a rounded bar, lighter on top.
static Vector4 Basket(float x, float y)
{
    var p = new Vector2(x - 0.5f, (y - 0.5f) * 0.3f);
    float d = RoundedBox(p, new Vector2(0.48f, 0.13f), 0.12f);
    var c = Vector3.Lerp(new Vector3(0.55f, 0.32f, 0.16f), new Vector3(0.86f, 0.6f, 0.3f), y);
    return new Vector4(c, Math.Clamp(-d / 0.01f, 0, 1));
}

// A round drop with a highlight.
static Vector4 Drop(float x, float y)
{
    var p = new Vector2(x - 0.5f, y - 0.5f);
    float d = p.Length() - 0.46f;
    float light = Math.Clamp(1 - (p - new Vector2(-0.15f, 0.15f)).Length() * 3, 0, 1);
    var c = Vector3.Lerp(new Vector3(0.35f, 0.75f, 1f), Vector3.One, light * 0.7f);
    return new Vector4(c, Math.Clamp(-d / 0.03f, 0, 1));
}

// A short sine tone that fades out, as 16-bit mono PCM.
static void Tone(string path, float hz, float seconds)
{
    const int rate = 22050;
    int n = (int)(seconds * rate);
    using var f = File.Create(path);
    using var w = new BinaryWriter(f);
    w.Write("RIFF"u8); w.Write(36 + n * 2); w.Write("WAVE"u8);
    w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
    w.Write("data"u8); w.Write(n * 2);
    for (int i = 0; i < n; i++) w.Write((short)(Math.Sin(2 * Math.PI * hz * i / rate) * 12000 * (1 - (double)i / n)));
    Console.WriteLine($"wrote {path} ({seconds} s)");
}

// A rounded square in the accent colour with a white "V" cut from two strokes.
static Vector4 Logo(float x, float y)
{
    var p = new Vector2(x - 0.5f, y - 0.5f);
    float box = RoundedBox(p, new Vector2(0.42f, 0.42f), 0.12f);
    if (box > 0.01f) return default;
    float edge = Math.Clamp(-box / 0.01f, 0, 1);
    var top = new Vector3(0.98f, 0.72f, 0.22f);
    var bottom = new Vector3(0.90f, 0.36f, 0.20f);
    var c = Vector3.Lerp(bottom, top, y);
    float v = MathF.Min(Segment(p, new(-0.22f, 0.2f), new(0, -0.2f)), Segment(p, new(0.22f, 0.2f), new(0, -0.2f)));
    float stroke = Math.Clamp((0.065f - v) / 0.008f, 0, 1);
    c = Vector3.Lerp(c, Vector3.One, stroke);
    return new Vector4(c, edge);
}

// Night blue at the top fading to a deep violet, with a faint glow behind where the logo sits.
static Vector4 Background(float x, float y)
{
    var c = Vector3.Lerp(new(0.10f, 0.08f, 0.20f), new(0.08f, 0.14f, 0.28f), y);
    float glow = MathF.Exp(-Vector2.DistanceSquared(new(x, y * 1.78f), new(0.5f, 0.62f * 1.78f)) * 9);
    c += new Vector3(0.20f, 0.14f, 0.10f) * glow;
    return new Vector4(c, 1);
}

// A white pill for bar tracks and fills (tinted by the image's colour).
static Vector4 Pill(float x, float y)
{
    var p = new Vector2((x - 0.5f) * 2, (y - 0.5f));
    float d = RoundedBox(p, new Vector2(0.98f, 0.48f), 0.48f);
    return new Vector4(1, 1, 1, Math.Clamp(-d / 0.03f, 0, 1));
}

static float RoundedBox(Vector2 p, Vector2 half, float r)
{
    var q = Vector2.Abs(p) - half + new Vector2(r);
    return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
}

static float Segment(Vector2 p, Vector2 a, Vector2 b)
{
    var pa = p - a; var ba = b - a;
    float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
    return (pa - ba * h).Length();
}

// RGBA, 8 bits a channel, rows top first; pixel centres sampled with y up.
static void Write(string path, int w, int h, Func<float, float, Vector4> shade)
{
    var raw = new byte[h * (w * 4 + 1)];
    for (int row = 0; row < h; row++)
    {
        int o = row * (w * 4 + 1);
        for (int col = 0; col < w; col++)
        {
            var c = Vector4.Clamp(shade((col + 0.5f) / w, 1 - (row + 0.5f) / h), Vector4.Zero, Vector4.One);
            raw[o + 1 + col * 4] = (byte)MathF.Round(c.X * 255);
            raw[o + 2 + col * 4] = (byte)MathF.Round(c.Y * 255);
            raw[o + 3 + col * 4] = (byte)MathF.Round(c.Z * 255);
            raw[o + 4 + col * 4] = (byte)MathF.Round(c.W * 255);
        }
    }
    var z = new MemoryStream();
    using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) zs.Write(raw);
    using var f = File.Create(path);
    f.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
    var ihdr = new byte[13];
    BigEndian(ihdr, 0, (uint)w); BigEndian(ihdr, 4, (uint)h);
    ihdr[8] = 8; ihdr[9] = 6;
    Chunk(f, "IHDR", ihdr);
    Chunk(f, "IDAT", z.ToArray());
    Chunk(f, "IEND", []);
    Console.WriteLine($"wrote {path} ({w}x{h})");
}

static void Chunk(Stream s, string type, byte[] data)
{
    var head = new byte[8];
    BigEndian(head, 0, (uint)data.Length);
    for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
    s.Write(head);
    s.Write(data);
    var crc = new byte[4];
    BigEndian(crc, 0, Crc(head.AsSpan(4), data));
    s.Write(crc);
}

static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
{
    uint c = 0xFFFFFFFF;
    foreach (var span in new[] { type.ToArray(), data.ToArray() })
        foreach (var b in span)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
    return ~c;
}

static void BigEndian(byte[] b, int o, uint v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }
