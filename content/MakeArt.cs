// Draws the hub's own pictures and sounds into content/: `dotnet run content/MakeArt.cs` from the repository root.
using System.IO.Compression;
using System.Numerics;

// Write, Tone and Sound create files but not folders, so the mainapp, puzzle and catch asset
// folders must exist beforehand. The methods ending in Art create their own.
var root = args.Length > 0 ? args[0] : "content";
// A constant, because the static local functions below can't capture ordinary variables.
const int SampleRate = 22050;

Write(Path.Combine(root, "mainapp/assets/mainapp_comm/logo.png"), 256, 256, Logo);
Write(Path.Combine(root, "mainapp/assets/mainapp_comm/background.png"), 90, 160, Background);
Write(Path.Combine(root, "mainapp/assets/mainapp_comm/pill.png"), 64, 32, Pill);
Write(Path.Combine(root, "mainapp/assets/mainapp_comm/dot.png"), 32, 32, (x, y) => Dot(x, y, new Vector3(0.55f, 0.58f, 0.72f), 0.7f));
Write(Path.Combine(root, "mainapp/assets/mainapp_comm/dot_on.png"), 32, 32, (x, y) => Dot(x, y, new Vector3(0.94f, 0.69f, 0.19f), 1f));
Write(Path.Combine(root, "mainapp/assets/mainapp_comm/hint.png"), 64, 64, TapHint);
Tone(Path.Combine(root, "puzzle/assets/puzzle_assets/pop.wav"), 660, 0.15f);
Write(Path.Combine(root, "puzzle/assets/puzzle_assets/piece.png"), 96, 96, Tile);
Write(Path.Combine(root, "catch/assets/catch_assets/basket.png"), 160, 48, Basket);
Write(Path.Combine(root, "catch/assets/catch_assets/drop.png"), 48, 48, Drop);
Tone(Path.Combine(root, "catch/assets/catch_assets/catch.wav"), 880, 0.1f);
SortingArt(Path.Combine(root, "sorting/assets/sorting_assets"));
// Leaves the content folder: the path climbs one level above root, so a different root argument
// moves this output too.
MoreGamesArt(Path.Combine(root, "../src/Hub/Resources/moregames"));
Write(Path.Combine(root, "mainapp/assets/comm/spark.png"), 64, 64, Spark);
Write(Path.Combine(root, "mainapp/assets/comm/sparkle.png"), 64, 64, Sparkle);
RoamArt(Path.Combine(root, "roam/assets/roam_assets"));
EffectsArt(root);
PaintingArt(root);
return 0;

// A white glow for particles: opaque in the middle, fading smoothly to nothing at the rim.
static Vector4 Spark(float x, float y)
{
    // Doubling puts r = 1 at the middle of each side; the corners, at about 1.41, clamp to
    // transparent. Halfway out, alpha is 0.5 to the power 1.6, about 0.33.
    float r = new Vector2(x - 0.5f, y - 0.5f).Length() * 2;
    float a = MathF.Pow(Math.Clamp(1 - r, 0, 1), 1.6f);
    return new Vector4(1, 1, 1, a);
}

// A four-pointed twinkle: thin rays along the axes over a small round glow.
static Vector4 Sparkle(float x, float y)
{
    var p = new Vector2(x - 0.5f, y - 0.5f) * 2;
    // Swapping the axes turns one ray function into a horizontal and a vertical pair. Taking the
    // larger value instead of the sum avoids a bright square where they cross.
    float rays = MathF.Max(Ray(p.X, p.Y), Ray(p.Y, p.X));
    float glow = MathF.Pow(Math.Clamp(1 - p.Length() * 2.2f, 0, 1), 1.5f);
    return new Vector4(1, 1, 1, Math.Clamp(MathF.Max(rays, glow), 0, 1));

    // Bright along one axis, thinning toward its tip.
    static float Ray(float along, float across)
    {
        float length = Math.Clamp(1 - MathF.Abs(along), 0, 1);
        // The half width shrinks from 0.12 in the middle to 0.02 at the tip. The 0.02 also keeps
        // the divisor below above zero where length is 0.
        float width = 0.02f + 0.1f * length;
        return MathF.Pow(length, 1.2f) * Math.Clamp(1 - MathF.Abs(across) / width, 0, 1);
    }
}

// A page dot of the home's game list: a soft-edged disc.
static Vector4 Dot(float x, float y, Vector3 colour, float alpha)
{
    float d = Vector2.Distance(new(x, y), new(0.5f, 0.5f)) - 0.4f;
    // d is negative inside the 0.4 radius. Alpha is full at d = -0.03, half on the rim and zero at
    // d = 0.03.
    return new Vector4(colour, alpha * Math.Clamp(0.5f - d / 0.06f, 0, 1));
}

// The home's idle hint: a ring round a dot, "tap here" (tinted by the image's colour).
static Vector4 TapHint(float x, float y)
{
    float d = Vector2.Distance(new(x, y), new(0.5f, 0.5f));
    // Full within 0.03 of the 0.4 radius and gone at 0.05, so the ring spans radii 0.35 to 0.45.
    // The dot below is solid to 0.14 and ends at 0.16.
    float ring = Math.Clamp((0.05f - MathF.Abs(d - 0.4f)) / 0.02f, 0, 1);
    float dot = Math.Clamp((0.16f - d) / 0.02f, 0, 1);
    return new Vector4(1, 1, 1, MathF.Max(ring, dot));
}

// The more-games button of the built-in resources: its glow, the button picture the desktop's
// more-games page hands out, one app icon per game it advertises, and its click.
static void MoreGamesArt(string dir)
{
    Directory.CreateDirectory(Path.Combine(dir, "icons"));
    Write(Path.Combine(dir, "glow.png"), 128, 128, Glow);
    Write(Path.Combine(dir, "button.png"), 192, 192, MoreButton);
    Write(Path.Combine(dir, "icons/puzzle.png"), 128, 128, (x, y) => AppIcon(x, y, new(0.20f, 0.45f, 0.85f), new(0.35f, 0.70f, 1f), PuzzleMotif));
    Write(Path.Combine(dir, "icons/catch.png"), 128, 128, (x, y) => AppIcon(x, y, new(0.10f, 0.55f, 0.55f), new(0.35f, 0.85f, 0.75f), CatchMotif));
    Write(Path.Combine(dir, "icons/sorting.png"), 128, 128, (x, y) => AppIcon(x, y, new(0.55f, 0.75f, 0.25f), new(0.85f, 0.92f, 0.45f), SortingMotif));
    // The falling rate is multiplied by t inside the sine, so the pitch heard drops twice as fast
    // as the factor: from 1200 Hz to 1200 - 8000 * 0.08 = 560 Hz.
    Sound(Path.Combine(dir, "click.wav"), 0.08f, t => Math.Sin(2 * Math.PI * (1200 - 4000 * t) * t) * Fade(t, 0.08));
}

// A soft white halo, tinted by the image's colour.
static Vector4 Glow(float x, float y)
{
    float d = Vector2.Distance(new(x, y), new(0.5f, 0.5f));
    // The square makes the halo drop quickly: 0.55 in the middle, about 0.14 at half the radius,
    // nothing at the rim.
    return new Vector4(1, 1, 1, MathF.Pow(Math.Clamp(1 - d / 0.5f, 0, 1), 2) * 0.55f);
}

// A warm rounded frame with a dark window for the icons and three dots under it.
static Vector4 MoreButton(float x, float y)
{
    var p = new Vector2(x - 0.5f, y - 0.5f);
    float outer = RoundedBox(p, new(0.47f, 0.47f), 0.14f);
    if (outer > 0.01f) return default;
    var c = Vector3.Lerp(new(0.93f, 0.35f, 0.28f), new(0.99f, 0.74f, 0.24f), y);
    // Shifted up by 0.04, so the window's lower edge lies at -0.31 and leaves a strip above the
    // frame's edge at -0.47 for the dots at -0.405.
    float window = RoundedBox(p - new Vector2(0, 0.04f), new(0.35f, 0.35f), 0.1f);
    // Mixes the window's colour in by its coverage and leaves alpha to the outer frame, so the
    // window is dark and not a hole.
    c = Vector3.Lerp(c, new(0.12f, 0.10f, 0.22f), Math.Clamp(-window / 0.01f, 0, 1));
    for (int i = -1; i <= 1; i++)
        c = Vector3.Lerp(c, Vector3.One, Math.Clamp((0.022f - Vector2.Distance(p, new(i * 0.07f, -0.405f))) / 0.006f, 0, 1));
    return new Vector4(c, Math.Clamp(-outer / 0.01f, 0, 1));
}

// A rounded app icon: a gradient ground and a motif over it.
static Vector4 AppIcon(float x, float y, Vector3 low, Vector3 high, Func<Vector2, Vector4> motif)
{
    var p = new Vector2(x - 0.5f, y - 0.5f);
    float box = RoundedBox(p, new(0.48f, 0.48f), 0.16f);
    var ground = new Vector4(Vector3.Lerp(low, high, y), Math.Clamp(-box / 0.01f, 0, 1));
    var top = motif(p);
    // The motif's alpha only mixes colours. The result keeps the ground's alpha, so a motif can't
    // spill past the rounded corners.
    return new Vector4(Vector3.Lerp(new(ground.X, ground.Y, ground.Z), new(top.X, top.Y, top.Z), top.W), ground.W);
}

// Nine tiles, one gap.
static Vector4 PuzzleMotif(Vector2 p)
{
    Vector3[] colours = [new(0.98f, 0.45f, 0.35f), new(0.99f, 0.80f, 0.30f), new(0.45f, 0.85f, 0.45f)];
    for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            // Row 0 is the top one, since y is up and its centre is at +0.22, so the gap falls at
            // the top right.
            if (row == 0 && col == 2) continue;
            var centre = new Vector2((col - 1) * 0.22f, (1 - row) * 0.22f);
            float d = RoundedBox(p - centre, new(0.095f, 0.095f), 0.03f);
            // Tiles are 0.19 wide at a pitch of 0.22, which leaves 0.03 between them. A point is
            // therefore near one tile at most, and the first hit can return.
            if (d < 0.005f) return new Vector4(colours[(row + col) % 3], Math.Clamp(-d / 0.006f, 0, 1));
        }
    return default;
}

// A drop over a bowl.
static Vector4 CatchMotif(Vector2 p)
{
    float drop = Union(Circle(p, new(0, 0.08f), 0.13f), Polygon(p, new(-0.11f, 0.15f), new(0.11f, 0.15f), new(0, 0.33f)), 0.02f);
    // The drop is tested first and so covers the bowl. A point in neither falls through to the
    // bowl's colour with alpha 0, which AppIcon shows as plain ground.
    if (drop < 0.005f) return new Vector4(new(0.85f, 0.97f, 1f), Math.Clamp(-drop / 0.006f, 0, 1));
    float bowl = RoundedBox(p - new Vector2(0, -0.24f), new(0.3f, 0.07f), 0.06f);
    return new Vector4(new(0.55f, 0.32f, 0.16f), Math.Clamp(-bowl / 0.006f, 0, 1));
}

// A red apple above a basket rim.
static Vector4 SortingMotif(Vector2 p)
{
    float apple = Union(Circle(p, new(-0.07f, 0.06f), 0.14f), Circle(p, new(0.07f, 0.06f), 0.14f), 0.05f);
    // The order of the tests is the stacking order: apple over leaf over rim.
    if (apple < 0.005f) return new Vector4(new(0.90f, 0.18f, 0.20f), Math.Clamp(-apple / 0.006f, 0, 1));
    float leaf = Ellipse(p, new(0.05f, 0.25f), new(0.07f, 0.035f));
    if (leaf < 0.005f) return new Vector4(new(0.20f, 0.55f, 0.15f), Math.Clamp(-leaf / 0.006f, 0, 1));
    float rim = RoundedBox(p - new Vector2(0, -0.27f), new(0.32f, 0.06f), 0.03f);
    return new Vector4(new(0.70f, 0.48f, 0.22f), Math.Clamp(-rim / 0.006f, 0, 1));
}

// A white rounded square with a soft inner shade: the puzzle tints it per tile.
static Vector4 Tile(float x, float y)
{
    var p = new Vector2(x - 0.5f, y - 0.5f);
    float d = RoundedBox(p, new Vector2(0.48f, 0.48f), 0.12f);
    // From 0.85 at the bottom to 1 at the top, as y is up; a tint multiplied in keeps this
    // shading.
    float shade = 0.85f + 0.15f * y;
    return new Vector4(shade, shade, shade, Math.Clamp(-d / 0.02f, 0, 1));
}

// A wide bowl: a rounded bar, lighter on top.
static Vector4 Basket(float x, float y)
{
    // 0.3 is the picture's 48 / 160, which gives both axes the same unit and keeps the corners
    // round. Half the height is then 0.15, of which the bar takes 0.13.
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
    // The highlight sits up and to the left, is strongest at its centre and ends a third of the
    // picture away; the next line limits it to 70% white.
    float light = Math.Clamp(1 - (p - new Vector2(-0.15f, 0.15f)).Length() * 3, 0, 1);
    var c = Vector3.Lerp(new Vector3(0.35f, 0.75f, 1f), Vector3.One, light * 0.7f);
    return new Vector4(c, Math.Clamp(-d / 0.03f, 0, 1));
}

// The sorting game: pictures and their baskets, the sticker scene, and its sounds.
static void SortingArt(string dir)
{
    Directory.CreateDirectory(dir);
    foreach (var (name, shade) in new (string, Func<float, float, Vector4>)[]
        { ("apple", Apple), ("heart", Heart), ("fish", Fish), ("drop", WaterDrop), ("star", Star), ("moon", Moon),
          ("sun", Sun), ("duck", Duck), ("bird", Bird) })
        Write(Path.Combine(dir, name + ".png"), 128, 128, shade);
    Write(Path.Combine(dir, "basket.png"), 192, 160, WovenBasket);
    Write(Path.Combine(dir, "meadow.png"), 270, 480, Meadow);
    Write(Path.Combine(dir, "pond.png"), 200, 110, Pond);
    Write(Path.Combine(dir, "tree.png"), 160, 240, Tree);
    Write(Path.Combine(dir, "shelf.png"), 256, 40, Shelf);
    const double Tau = 2 * Math.PI;
    Sound(Path.Combine(dir, "pick.wav"), 0.06f, t => Math.Sin(Tau * 880 * t) * Fade(t, 0.06));
    // Two notes: the second starts at 0.1 s, where t - 0.1 restarts the fade with a length of 0.2
    // s.
    Sound(Path.Combine(dir, "right.wav"), 0.3f, t => Math.Sin(Tau * (t < 0.1 ? 1046.5 : 1318.5) * t) * Fade(t < 0.1 ? t : t - 0.1, t < 0.1 ? 0.1 : 0.2));
    // Sign turns the sine into a square wave. Its pitch slides from 330 Hz to 330 - 700 * 0.3 =
    // 120 Hz.
    Sound(Path.Combine(dir, "wrong.wav"), 0.3f, t => Math.Sign(Math.Sin(Tau * (330 - 350 * t) * t)) * 0.35 * Fade(t, 0.3));
    // The remainder restarts time every 0.12 s, giving two equal chirps that each rise from 2000
    // Hz to 2000 + 12000 * 0.12 = 3440 Hz.
    Sound(Path.Combine(dir, "tweet.wav"), 0.24f, t => { double u = t % 0.12; return Math.Sin(Tau * (2000 + 6000 * u) * u) * Fade(u, 0.12); });
    Sound(Path.Combine(dir, "chime.wav"), 0.6f, t => (Math.Sin(Tau * 1568 * t) + Math.Sin(Tau * 2093 * t)) * 0.5 * Fade(t, 0.6));
    var noise = new Random(7);
    double low = 0;
    // A low-pass filter: low moves a quarter of the way to a new random value at each sample. That
    // state means the samples must be asked for once each and in order, as Samples does. Sound
    // clamps whatever the gain of 2.5 pushes past 1.
    Sound(Path.Combine(dir, "splash.wav"), 0.35f, t => { low += (noise.NextDouble() * 2 - 1 - low) * 0.25; return low * 2.5 * Fade(t, 0.35); });
    double[] arpeggio = [523.25, 659.25, 783.99, 1046.5];
    Sound(Path.Combine(dir, "welldone.wav"), 0.9f, t =>
    {
        // Steps through the notes every 0.13 s and stays on the last: t = 0.3 gives k = 2, and
        // from 0.39 s on k is 3, so the final note has 0.51 s to fade.
        int k = Math.Min(3, (int)(t / 0.13));
        double start = k * 0.13, length = k == 3 ? 0.9 - start : 0.13;
        return Math.Sin(Tau * arpeggio[k] * t) * Fade(t - start, length);
    });
}

// Falls from 1 to 0 over the length, a little faster at first.
static double Fade(double t, double length) => Math.Pow(Math.Max(0, 1 - t / length), 1.5);

// A short sine tone that fades out, as 16-bit mono PCM.
static void Tone(string path, float hz, float seconds)
{
    // Must be the count that Samples computes, so that the straight fade reaches almost zero at
    // the last sample. The peak is 12000 of the 32767 a sample can hold.
    int n = (int)(seconds * SampleRate);
    Samples(path, seconds, i => Math.Sin(2 * Math.PI * hz * i / SampleRate) * 12000 * (1 - (double)i / n));
}

// A sound from a wave of time in seconds, -1 to 1, at about a third of full scale.
static void Sound(string path, float seconds, Func<double, double> wave)
    => Samples(path, seconds, i => Math.Clamp(wave((double)i / SampleRate), -1, 1) * 12000);

// 16-bit mono PCM at 22,050 samples a second, one value a sample.
static void Samples(string path, float seconds, Func<int, double> sample)
{
    int n = (int)(seconds * SampleRate);
    using var f = File.Create(path);
    using var w = new BinaryWriter(f);
    // The size counts what follows its own field: 4 bytes of "WAVE", 24 of the format chunk and 8
    // of the data header make 36, plus two bytes a sample. The u8 literals go out as raw bytes,
    // whereas BinaryWriter puts a length before a string.
    w.Write("RIFF"u8); w.Write(36 + n * 2); w.Write("WAVE"u8);
    // In order: a 16-byte body, format 1 (PCM), one channel, samples a second, bytes a second,
    // bytes a frame, bits a sample. BinaryWriter writes little-endian, as the format requires.
    w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(SampleRate); w.Write(SampleRate * 2); w.Write((short)2); w.Write((short)16);
    w.Write("data"u8); w.Write(n * 2);
    // The cast drops the fraction and doesn't limit the value, so the callers must stay within the
    // range of a short. Tone and Sound both keep to 12000 either way.
    for (int i = 0; i < n; i++) w.Write((short)sample(i));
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
    // The smaller of two distances joins the strokes, which share the point (0, -0.2) and so form
    // the V.
    float v = MathF.Min(Segment(p, new(-0.22f, 0.2f), new(0, -0.2f)), Segment(p, new(0.22f, 0.2f), new(0, -0.2f)));
    // White up to 0.057 from a stroke's centre line, fading out by 0.065.
    float stroke = Math.Clamp((0.065f - v) / 0.008f, 0, 1);
    c = Vector3.Lerp(c, Vector3.One, stroke);
    return new Vector4(c, edge);
}

// Night blue at the top fading to a deep violet, with a faint glow behind where the logo sits.
static Vector4 Background(float x, float y)
{
    var c = Vector3.Lerp(new(0.10f, 0.08f, 0.20f), new(0.08f, 0.14f, 0.28f), y);
    // 1.78 is about 160 / 90, which makes the glow round on the tall picture. It falls to about
    // 37% at a third of the picture's width from its centre.
    float glow = MathF.Exp(-Vector2.DistanceSquared(new(x, y * 1.78f), new(0.5f, 0.62f * 1.78f)) * 9);
    c += new Vector3(0.20f, 0.14f, 0.10f) * glow;
    return new Vector4(c, 1);
}

// A white pill for bar tracks and fills (tinted by the image's colour).
static Vector4 Pill(float x, float y)
{
    // x is doubled because the picture is twice as wide as high. With a radius equal to the half
    // height of 0.48, the ends become half circles.
    var p = new Vector2((x - 0.5f) * 2, (y - 0.5f));
    float d = RoundedBox(p, new Vector2(0.98f, 0.48f), 0.48f);
    return new Vector4(1, 1, 1, Math.Clamp(-d / 0.03f, 0, 1));
}

// Signed distance from p to a rounded box centred on the origin, negative inside. It shrinks the
// box by r, measures to that, then takes r off again, so half includes the rounding and r
// shouldn't exceed its smaller side. With half 0.48 and r 0.12, p = (0.48, 0) gives 0.12 + 0 -
// 0.12 = 0, on the edge, and the centre gives -0.36 - 0.12 = -0.48.
static float RoundedBox(Vector2 p, Vector2 half, float r)
{
    var q = Vector2.Abs(p) - half + new Vector2(r);
    return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
}

// Distance to the nearest point of the line from a to b; the clamp on h stops it at the ends,
// which makes them round. It is never negative, so callers subtract a half width to get a stroke.
// The ends must differ, or the division is 0 / 0.
static float Segment(Vector2 p, Vector2 a, Vector2 b)
{
    var pa = p - a; var ba = b - a;
    float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
    return (pa - ba * h).Length();
}

// RGBA, 8 bits a channel, rows top first; pixel centres sampled with y up.
static void Write(string path, int w, int h, Func<float, float, Vector4> shade)
{
    // The extra byte in front of each row is the PNG filter type; it stays 0, for no filter, which
    // is why the channel offsets below start at 1.
    var raw = new byte[h * (w * 4 + 1)];
    for (int row = 0; row < h; row++)
    {
        int o = row * (w * 4 + 1);
        for (int col = 0; col < w; col++)
        {
            // Half a pixel is added to sample at its centre, and 1 minus the row turns y upwards.
            // The clamp matters because the casts below need values from 0 to 255 and a shade may
            // overshoot.
            var c = Vector4.Clamp(shade((col + 0.5f) / w, 1 - (row + 0.5f) / h), Vector4.Zero, Vector4.One);
            raw[o + 1 + col * 4] = (byte)MathF.Round(c.X * 255);
            raw[o + 2 + col * 4] = (byte)MathF.Round(c.Y * 255);
            raw[o + 3 + col * 4] = (byte)MathF.Round(c.Z * 255);
            raw[o + 4 + col * 4] = (byte)MathF.Round(c.W * 255);
        }
    }
    var z = new MemoryStream();
    // The zlib stream has to be closed before z is read, since closing writes the last compressed
    // bytes and the checksum. leaveOpen keeps z itself usable.
    using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) zs.Write(raw);
    using var f = File.Create(path);
    f.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
    var ihdr = new byte[13];
    BigEndian(ihdr, 0, (uint)w); BigEndian(ihdr, 4, (uint)h);
    // Bit depth 8 and colour type 6, RGBA. The last three bytes stay 0: deflate, standard
    // filtering, no interlacing.
    ihdr[8] = 8; ihdr[9] = 6;
    Chunk(f, "IHDR", ihdr);
    Chunk(f, "IDAT", z.ToArray());
    Chunk(f, "IEND", []);
    Console.WriteLine($"wrote {path} ({w}x{h})");
}

// Writes one PNG chunk: length, four-letter type, data, checksum. The length counts the data
// alone, while the checksum covers type and data but not the length, hence the span from byte 4.
// IEND passes no data and still gets its checksum.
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

// CRC-32 as PNG uses it, one bit at a time from the lowest, starting from all ones and inverted at
// the end. The spans are copied to arrays because an array can't hold spans.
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

// Stores v with its highest byte first, as PNG wants: 256 becomes 0, 0, 1, 0.
static void BigEndian(byte[] b, int o, uint v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }

// -- the sorting game's pictures: shapes with a dark outline, drawn at pixel centres, y up --

// A filled shape from its distance (negative inside), smooth at the edge, darker in a band inside it.
static Vector4 Shape(float d, Vector3 fill, float outline = 0.025f)
{
    const float aa = 0.006f;
    // Half covered on the edge itself, full at 0.003 inside and nothing at 0.003 outside.
    float alpha = Math.Clamp(0.5f - d / aa, 0, 1);
    // Near 1 from the edge inwards to the outline's depth, then 0. With an outline of 0.025, d =
    // -0.01 gives the dark 45% colour and d = -0.05 the plain fill. Small details pass 0 to go
    // without the band.
    float band = Math.Clamp((d + outline) / aa + 0.5f, 0, 1);
    return new Vector4(Vector3.Lerp(fill, fill * 0.45f, band), alpha);
}

// Paints top over under.
static Vector4 Over(Vector4 under, Vector4 top)
{
    // Colours aren't premultiplied, so each is weighted by its alpha and the sum divided by the
    // combined alpha. When both are transparent that would divide by zero, hence the early return.
    float a = top.W + under.W * (1 - top.W);
    if (a <= 0) return default;
    var c = (new Vector3(top.X, top.Y, top.Z) * top.W + new Vector3(under.X, under.Y, under.Z) * under.W * (1 - top.W)) / a;
    return new Vector4(c, a);
}

// A soft light spot painted over a shape, only where the shape is.
static Vector4 Shine(Vector4 c, Vector2 p, Vector2 at, float r)
{
    // At most 45% of the way to white, fading to none at r. Alpha passes through unchanged, which
    // keeps the light inside the shape.
    float k = Math.Clamp(1 - Vector2.Distance(p, at) / r, 0, 1) * 0.45f;
    return new Vector4(Vector3.Lerp(new Vector3(c.X, c.Y, c.Z), Vector3.One, k), c.W);
}

static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

// Zero on the outline and negative inside, but only an estimate of the distance elsewhere, scaled
// by the shorter radius. With radii 0.32 and 0.2, a point 0.1 past the long end gives 0.0625, so
// outlines come out wider at the long ends.
static float Ellipse(Vector2 p, Vector2 c, Vector2 radii)
{
    var q = (p - c) / radii;
    return (q.Length() - 1) * MathF.Min(radii.X, radii.Y);
}

// Distance to a closed polygon, negative inside.
static float Polygon(Vector2 p, params Vector2[] v)
{
    // d holds the smallest squared distance to an edge, so one square root at the end is enough. s
    // changes sign for each edge that a level ray from p crosses; an odd number of crossings means
    // inside, whichever way round the corners are listed.
    float d = Vector2.DistanceSquared(p, v[0]), s = 1;
    // j starts at the last corner so that the closing edge is included.
    for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
    {
        var e = v[j] - v[i];
        var w = p - v[i];
        var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
        d = MathF.Min(d, b.LengthSquared());
        // One comparison includes equality and the other doesn't, so a corner shared by two edges
        // isn't counted twice.
        bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
        if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
    }
    return s * MathF.Sqrt(d);
}

// A smooth minimum that joins two shapes and fills the crease between them. When a and b differ by
// k or more it is the plain minimum; where they are equal the result is k / 4 lower, 0.01 for the
// default k.
static float Union(float a, float b, float k = 0.04f)
{
    float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0, 1);
    return b + (a - b) * h - k * h * (1 - h);
}

// Two overlapping circles blend into one body with a dip at the top. The stalk and then the leaf
// are painted over it, so the order of the Over calls decides what hides what.
static Vector4 Apple(float x, float y)
{
    var p = new Vector2(x, y);
    var c = Shape(Union(Circle(p, new(0.38f, 0.44f), 0.27f), Circle(p, new(0.62f, 0.44f), 0.27f)), new(0.86f, 0.14f, 0.14f));
    c = Shine(c, p, new(0.34f, 0.56f), 0.12f);
    c = Over(c, Shape(Segment(p, new(0.5f, 0.66f), new(0.54f, 0.86f)) - 0.025f, new(0.45f, 0.28f, 0.12f), 0.012f));
    return Over(c, Shape(Ellipse(p, new(0.66f, 0.8f), new(0.11f, 0.05f)), new(0.3f, 0.7f, 0.25f), 0.015f));
}

static Vector4 Heart(float x, float y)
{
    // Mirrored about the middle and scaled to a unit heart whose tip is at y = 0.12. The distance
    // is multiplied by 0.68 at the end, so the outline keeps its width in picture units.
    var q = new Vector2(MathF.Abs(x - 0.5f), y - 0.12f) / 0.68f;
    float d;
    // Above this diagonal the nearest edge is the lobe, a circle about (0.25, 0.75). Below it, the
    // nearest is either the notch at (0, 1) or the slanted side x = y, and the sign says which
    // side of that line the point is on.
    if (q.Y + q.X > 1) d = Vector2.Distance(q, new(0.25f, 0.75f)) - MathF.Sqrt(2) / 4;
    else
    {
        float a = Vector2.DistanceSquared(q, new(0, 1)), m = 0.5f * MathF.Max(q.X + q.Y, 0);
        d = MathF.Sqrt(MathF.Min(a, Vector2.DistanceSquared(q, new(m, m)))) * MathF.Sign(q.X - q.Y);
    }
    return Shine(Shape(d * 0.68f, new(0.9f, 0.2f, 0.3f)), new(x, y), new(0.36f, 0.66f), 0.12f);
}

// The tail is merged with the body before Shape, so one outline runs round both. The fin is a
// separate shape with a thinner outline of its own.
static Vector4 Fish(float x, float y)
{
    var p = new Vector2(x, y);
    float body = Union(Ellipse(p, new(0.44f, 0.5f), new(0.32f, 0.2f)), Polygon(p, new(0.68f, 0.5f), new(0.94f, 0.72f), new(0.94f, 0.28f)), 0.03f);
    var c = Shape(body, new(0.2f, 0.45f, 0.9f));
    c = Over(c, Shape(Polygon(p, new(0.36f, 0.66f), new(0.56f, 0.66f), new(0.46f, 0.8f)), new(0.3f, 0.55f, 0.95f), 0.015f));
    c = Shine(c, p, new(0.34f, 0.58f), 0.14f);
    return Over(c, Shape(Circle(p, new(0.26f, 0.55f), 0.035f), new(0.08f, 0.08f, 0.12f), 0));
}

static Vector4 WaterDrop(float x, float y)
{
    var p = new Vector2(x, y);
    // The wider blend of 0.08 rounds the shoulders where the pointed top meets the circle.
    float d = Union(Circle(p, new(0.5f, 0.36f), 0.26f), Polygon(p, new(0.5f, 0.94f), new(0.27f, 0.44f), new(0.73f, 0.44f)), 0.08f);
    return Shine(Shape(d, new(0.25f, 0.6f, 0.95f)), p, new(0.4f, 0.42f), 0.14f);
}

static Vector4 Star(float x, float y)
{
    var p = new Vector2(MathF.Abs(x - 0.5f), y - 0.46f);
    var k1 = new Vector2(0.809017f, -0.587785f);
    var k2 = new Vector2(-k1.X, k1.Y);
    const float r = 0.42f, rf = 0.45f;
    // Reflects the point only when it lies on the far side of a mirror line. The two folds, with
    // the Abs before and after, bring the five arms onto one half arm, so a single edge has to be
    // measured.
    p -= 2 * MathF.Max(Vector2.Dot(k1, p), 0) * k1;
    p -= 2 * MathF.Max(Vector2.Dot(k2, p), 0) * k2;
    p.X = MathF.Abs(p.X);
    p.Y -= r;
    // The edge runs from the arm's tip, moved to the origin by the line above, towards the inner
    // corner. rf sets how deep the notches are, and the final sign makes the inside negative.
    var ba = rf * new Vector2(-k1.Y, k1.X) - new Vector2(0, 1);
    float h = Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0, r);
    float d = (p - ba * h).Length() * MathF.Sign(p.Y * ba.X - p.X * ba.Y);
    return Shine(Shape(d, new(0.98f, 0.8f, 0.15f)), new(x, y), new(0.42f, 0.6f), 0.14f);
}

static Vector4 Moon(float x, float y)
{
    var p = new Vector2(x, y);
    // The larger of one distance and the negative of another cuts the second circle out of the
    // first. The cut lies up and to the right, so the crescent bulges down and to the left.
    float d = MathF.Max(Circle(p, new(0.5f, 0.5f), 0.38f), -Circle(p, new(0.66f, 0.6f), 0.32f));
    return Shine(Shape(d, new(0.98f, 0.85f, 0.3f)), p, new(0.3f, 0.45f), 0.12f);
}

// A woven basket in light grey, so the game's tint gives it its colour.
static Vector4 WovenBasket(float x, float y)
{
    var p = new Vector2(x, y);
    float body = Polygon(p, new(0.08f, 0.7f), new(0.92f, 0.7f), new(0.8f, 0.05f), new(0.2f, 0.05f));
    // The sign of the two waves' product makes a checker pattern of 0.76 and 0.96 grey.
    float weave = 0.86f + 0.1f * MathF.Sign(MathF.Sin(y * 40) * MathF.Sin(x * 28));
    var c = Shape(body, new Vector3(weave), 0.02f);
    // The rim covers y from 0.66 to 0.78 and so hides the body's upper edge at 0.7.
    return Over(c, Shape(RoundedBox(p - new Vector2(0.5f, 0.72f), new(0.46f, 0.06f), 0.05f), new(1, 1, 1), 0.02f));
}

static Vector4 Sun(float x, float y)
{
    var p = new Vector2(x - 0.5f, y - 0.5f);
    float angle = MathF.Atan2(p.Y, p.X);
    // The cosine has eight peaks in a turn, which gives eight rays reaching 0.46; Max keeps the
    // radius at 0.36 between them.
    float rays = p.Length() - (0.36f + 0.1f * MathF.Max(0, MathF.Cos(angle * 8)));
    var c = Shape(rays, new(1f, 0.62f, 0.1f), 0.015f);
    c = Over(c, Shape(p.Length() - 0.27f, new(1f, 0.86f, 0.2f)));
    var q = new Vector2(x, y);
    c = Over(c, Shape(Circle(q, new(0.42f, 0.56f), 0.03f), new(0.3f, 0.15f, 0.05f), 0));
    c = Over(c, Shape(Circle(q, new(0.58f, 0.56f), 0.03f), new(0.3f, 0.15f, 0.05f), 0));
    // Abs turns the circle into a ring 0.03 thick. The test on y below keeps only its lower arc,
    // which is the smile.
    float smile = MathF.Abs(Circle(q, new(0.5f, 0.5f), 0.13f)) - 0.015f;
    return y < 0.47f ? Over(c, Shape(smile, new(0.3f, 0.15f, 0.05f), 0)) : c;
}

// The head is painted over the body instead of merged with it, so its dark outline stays visible
// where the two overlap.
static Vector4 Duck(float x, float y)
{
    var p = new Vector2(x, y);
    var yellow = new Vector3(1f, 0.85f, 0.2f);
    var c = Shape(Union(Ellipse(p, new(0.46f, 0.34f), new(0.34f, 0.2f)), Polygon(p, new(0.78f, 0.36f), new(0.9f, 0.52f), new(0.72f, 0.46f)), 0.03f), yellow);
    c = Over(c, Shape(Circle(p, new(0.34f, 0.64f), 0.16f), yellow));
    c = Over(c, Shape(Polygon(p, new(0.2f, 0.66f), new(0.04f, 0.6f), new(0.2f, 0.56f)), new(1f, 0.5f, 0.1f), 0.012f));
    c = Over(c, Shape(Ellipse(p, new(0.52f, 0.36f), new(0.16f, 0.08f)), new(0.95f, 0.75f, 0.15f), 0.012f));
    return Over(c, Shape(Circle(p, new(0.3f, 0.68f), 0.025f), new(0.08f, 0.08f, 0.12f), 0));
}

static Vector4 Bird(float x, float y)
{
    var p = new Vector2(x, y);
    var red = new Vector3(0.9f, 0.25f, 0.2f);
    // Painted first so that the body hides its inner end.
    var c = Shape(Polygon(p, new(0.78f, 0.5f), new(0.96f, 0.62f), new(0.94f, 0.4f)), new(0.7f, 0.18f, 0.15f), 0.012f);
    c = Over(c, Shape(Circle(p, new(0.5f, 0.46f), 0.3f), red));
    c = Over(c, Shape(Ellipse(p, new(0.58f, 0.44f), new(0.16f, 0.1f)), new(0.75f, 0.18f, 0.15f), 0.012f));
    c = Over(c, Shape(Polygon(p, new(0.22f, 0.56f), new(0.06f, 0.5f), new(0.22f, 0.46f)), new(1f, 0.7f, 0.15f), 0.012f));
    c = Shine(c, p, new(0.4f, 0.6f), 0.14f);
    return Over(c, Shape(Circle(p, new(0.34f, 0.58f), 0.03f), new(0.08f, 0.08f, 0.12f), 0));
}

// Sky over rolling grass with a few flowers: the sticker scene's backdrop, in the page's shape.
static Vector4 Meadow(float x, float y)
{
    // The height of the hills at this x, between 0.37 and 0.47. Both gradients are measured from
    // it, so they follow the curve.
    float horizon = 0.42f + 0.03f * MathF.Sin(x * 7 + 1) + 0.02f * MathF.Sin(x * 13);
    if (y > horizon)
    {
        var sky = Vector3.Lerp(new(0.8f, 0.93f, 1f), new(0.45f, 0.72f, 0.96f), (y - horizon) / (1 - horizon));
        return new Vector4(sky, 1);
    }
    var grass = Vector3.Lerp(new(0.38f, 0.7f, 0.3f), new(0.5f, 0.82f, 0.38f), y / horizon);
    var c = new Vector4(grass, 1);
    foreach (var f in new Vector2[] { new(0.12f, 0.3f), new(0.85f, 0.22f), new(0.7f, 0.34f), new(0.25f, 0.12f), new(0.55f, 0.08f) })
    {
        // 0.5625 is 270 / 480, which keeps the flowers round on the tall picture.
        var q = new Vector2((x - f.X) * 0.5625f, y - f.Y);
        c = Over(c, Shape(q.Length() - 0.012f, new(1f, 0.95f, 0.4f), 0));
    }
    return c;
}

static Vector4 Pond(float x, float y)
{
    var p = new Vector2(x, y);
    var c = Shape(Ellipse(p, new(0.5f, 0.5f), new(0.47f, 0.42f)), new(0.25f, 0.55f, 0.9f), 0.04f);
    float ripple = MathF.Abs(Ellipse(p, new(0.56f, 0.52f), new(0.2f, 0.12f))) - 0.012f;
    // The ripple's alpha is multiplied by the pond's, so the ring can't show outside the water.
    return Over(c, Shape(ripple, new(0.6f, 0.82f, 1f), 0) with { W = Shape(ripple, Vector3.One, 0).W * c.W });
}

static Vector4 Tree(float x, float y)
{
    var p = new Vector2(x, y);
    var c = Shape(RoundedBox(p - new Vector2(0.5f, 0.2f), new(0.07f, 0.2f), 0.03f), new(0.5f, 0.32f, 0.15f), 0.02f);
    float crown = Union(Union(Circle(p, new(0.5f, 0.76f), 0.22f), Circle(p, new(0.28f, 0.58f), 0.21f), 0.03f), Circle(p, new(0.72f, 0.58f), 0.21f), 0.03f);
    // This fourth circle fills the middle between the other three. All are merged before Shape, so
    // no outlines cross the crown.
    crown = Union(crown, Circle(p, new(0.5f, 0.56f), 0.2f), 0.03f);
    c = Over(c, Shape(crown, new(0.25f, 0.62f, 0.25f), 0.02f));
    return Shine(c, p, new(0.42f, 0.8f), 0.16f);
}

static Vector4 Shelf(float x, float y)
{
    var p = new Vector2((x - 0.5f) * 6.4f, y - 0.5f);
    // 6.4 is 256 / 40, the picture's proportions. Its division here and the multiplication below
    // cancel, so Shape gets half the box's distance, which doubles the soft edge and makes the
    // 0.04 outline 0.08 of the height.
    float d = RoundedBox(p, new(3.1f, 0.4f), 0.12f) / 6.4f;
    float grain = 0.9f + 0.08f * MathF.Sin(y * 30 + MathF.Sin(x * 9) * 2);
    return Shape(d * 6.4f / 2, new Vector3(0.72f, 0.5f, 0.3f) * grain, 0.04f);
}

// -- Roam: a hero steered round a garden by an on-screen stick, collecting stars --

static void RoamArt(string dir)
{
    Directory.CreateDirectory(dir);
    Write(Path.Combine(dir, "hero.png"), 96, 96, Hero);
    Write(Path.Combine(dir, "star.png"), 96, 96, Star);
    Write(Path.Combine(dir, "garden.png"), 132, 128, Garden);
    Write(Path.Combine(dir, "pad.png"), 128, 128, Pad);
    Write(Path.Combine(dir, "knob.png"), 64, 64, Knob);
    // The upper tone has half the strength, so the sum peaks at no more than 1.5 * 0.4 = 0.6 and
    // isn't clipped.
    Sound(Path.Combine(dir, "chime.wav"), 0.3f, t => (Math.Sin(2 * Math.PI * 988 * t) + 0.5 * Math.Sin(2 * Math.PI * 1318 * t)) * 0.4 * Fade(t, 0.3));
}

// A round orange friend with two eyes, looking right.
static Vector4 Hero(float x, float y)
{
    var p = new Vector2(x, y);
    var c = Shape(Circle(p, new(0.5f, 0.47f), 0.4f), new(0.98f, 0.55f, 0.2f), 0.035f);
    c = Shine(c, p, new(0.38f, 0.62f), 0.2f);
    foreach (var eye in new Vector2[] { new(0.56f, 0.56f), new(0.74f, 0.56f) })
    {
        c = Over(c, Shape(Circle(p, eye, 0.075f), Vector3.One, 0.012f));
        // The pupil is set 0.025 to the right of the white's centre, which gives the look its
        // direction.
        c = Over(c, Shape(Circle(p, eye + new Vector2(0.025f, -0.01f), 0.035f), new(0.1f, 0.1f, 0.15f), 0));
    }
    return Over(c, Shape(Ellipse(p, new(0.66f, 0.34f), new(0.1f, 0.04f)), new(0.6f, 0.2f, 0.1f), 0));
}

// Paths between lawns, a few flowers: the floor the hero walks on.
static Vector4 Garden(float x, float y)
{
    float check = ((int)(x * 6) + (int)(y * 6)) % 2 == 0 ? 1f : 0.94f;
    var c = new Vector4(new Vector3(0.42f, 0.74f, 0.34f) * check, 1);
    // Two wavy bands, one across and one upright, joined by Min. Taking 0.035 from the offset
    // makes each about 0.07 wide.
    float path = MathF.Min(MathF.Abs(y - 0.5f - 0.08f * MathF.Sin(x * 9)), MathF.Abs(x - 0.3f - 0.05f * MathF.Sin(y * 7))) - 0.035f;
    c = Over(c, Shape(path, new(0.86f, 0.76f, 0.55f), 0));
    foreach (var f in new Vector2[] { new(0.12f, 0.2f), new(0.82f, 0.15f), new(0.7f, 0.8f), new(0.15f, 0.85f), new(0.55f, 0.3f) })
        c = Over(c, Shape(Circle(new(x, y), f, 0.02f), new(1f, 0.5f, 0.7f), 0));
    return c;
}

// The stick's base: a pale ring with a soft inside.
static Vector4 Pad(float x, float y)
{
    float r = Vector2.Distance(new(x, y), new(0.5f, 0.5f));
    float ring = MathF.Abs(r - 0.45f) - 0.03f;
    // Where the ring overlaps the inner fill the sum reaches 1.15, which the next line caps at 1.
    float alpha = Math.Clamp(0.5f - ring / 0.006f, 0, 1) * 0.9f + (r < 0.45f ? 0.25f : 0);
    return new Vector4(0.92f, 0.95f, 1f, Math.Min(1, alpha));
}

// The stick's knob: a white disc with a shade.
static Vector4 Knob(float x, float y)
{
    var p = new Vector2(x, y);
    var c = Shape(Circle(p, new(0.5f, 0.5f), 0.44f), new(0.95f, 0.96f, 1f), 0.04f);
    return Shine(c, p, new(0.4f, 0.62f), 0.3f);
}

// -- the mesh toys: fruit flesh for the caps of a cut, a table, slime decorations and icons, a floor --

static void EffectsArt(string root)
{
    var slice = Path.Combine(root, "slice/assets/slice_assets");
    Directory.CreateDirectory(slice);
    Write(Path.Combine(slice, "apple.png"), 256, 256, AppleFlesh);
    Write(Path.Combine(slice, "orange.png"), 256, 256, OrangeFlesh);
    Write(Path.Combine(slice, "melon.png"), 256, 256, MelonFlesh);
    Write(Path.Combine(slice, "kiwi.png"), 256, 256, KiwiFlesh);
    Write(Path.Combine(slice, "skin.png"), 128, 128, Skin);
    Write(Path.Combine(slice, "wood.png"), 256, 128, Wood);
    // The half sine swells from 0.4 to 1 at 0.11 s and back while Fade falls, so the noise sweeps
    // past instead of starting at its loudest.
    Sound(Path.Combine(slice, "slice.wav"), 0.22f, t => Noise(t) * Fade(t, 0.22) * (0.4 + 0.6 * Math.Sin(Math.PI * t / 0.22)));
    // The pitch drops from 140 Hz to 140 - 600 * 0.12 = 68 Hz.
    Sound(Path.Combine(slice, "thud.wav"), 0.12f, t => Math.Sin(2 * Math.PI * (140 - 300 * t) * t) * Fade(t, 0.12));

    var slime = Path.Combine(root, "slime/assets/slime_assets");
    Directory.CreateDirectory(slime);
    Write(Path.Combine(slime, "star.png"), 96, 96, Star);
    Write(Path.Combine(slime, "heart.png"), 96, 96, Heart);
    Write(Path.Combine(slime, "bead.png"), 96, 96, Bead);
    Write(Path.Combine(slime, "flower.png"), 96, 96, Flower);
    foreach (var (name, shape) in new (string, Func<Vector2, float>)[] { ("round", RoundShape), ("heart", HeartShape), ("star", StarShape) })
    {
        // shape is a fresh variable in each pass, and Write calls the lambda before it returns, so
        // each icon gets its own outline.
        Write(Path.Combine(slime, $"icon_{name}.png"), 128, 128, (x, y) => Icon(x, y, shape, false));
        Write(Path.Combine(slime, $"icon_{name}_on.png"), 128, 128, (x, y) => Icon(x, y, shape, true));
    }
    // The bar reaches 0.3 either side of the middle. On 32 rows the factor of 64 makes its edge
    // fade over half a row.
    Write(Path.Combine(slime, "track.png"), 128, 32, (x, y) => new Vector4(1, 1, 1, Math.Clamp(0.5f - (MathF.Abs(y - 0.5f) - 0.3f) * 64, 0, 1)));
    Write(Path.Combine(slime, "knob.png"), 64, 64, Knob);
    Sound(Path.Combine(slime, "squish.wav"), 0.25f, t => Math.Sin(2 * Math.PI * (220 + 160 * Math.Sin(t * 30)) * t) * Fade(t, 0.25) * 0.8);

    var room = Path.Combine(root, "mirror/assets/mirror_assets");
    Directory.CreateDirectory(room);
    Write(Path.Combine(room, "tiles.png"), 256, 256, Tiles);
    Write(Path.Combine(room, "wall.png"), 128, 128, Wall);
}

// Noise from a hash of the sample's time: the hiss of a blade.
static double Noise(double t)
{
    // Time is turned back into a sample number and hashed, with the multiplication wrapping round.
    // The same time gives the same value, so no state is carried between samples; the result runs
    // from -1 to just under 1.
    uint h = (uint)(t * 22050) * 2654435761u;
    h ^= h >> 15; h *= 2246822519u; h ^= h >> 13;
    return (h & 0xffff) / 32768.0 - 1;
}

// A repeatable pseudo-random value from 0 to 1 for a point. Inputs are cut to steps of 1/4096 and
// must not be negative, as they are cast to unsigned.
static float Hash(float x, float y)
{
    uint h = (uint)(x * 4096) * 73856093u ^ (uint)(y * 4096) * 19349663u;
    h ^= h >> 13; h *= 1274126177u; h ^= h >> 16;
    return (h & 0xffff) / 65535f;
}

// A cross-section fills the square: the rind at the edge, the flesh within.
static Vector4 Section(float x, float y, Vector3 rind, float rindWidth, Vector3 outer, Vector3 inner)
{
    float r = Vector2.Distance(new(x, y), new(0.5f, 0.5f)) * 2;
    // The factor of 1.5 brings the rind to full colour two thirds of the way out: with a width of
    // 0.06 it starts at 0.94 and is complete at 0.98. Corners lie beyond 1 and stay opaque rind,
    // so the square is filled.
    if (r > 1 - rindWidth) return new Vector4(Vector3.Lerp(outer, rind, Math.Clamp((r - 1 + rindWidth) / rindWidth * 1.5f, 0, 1)), 1);
    // Reaches outer exactly where the rind begins, so there is no visible step between the two.
    return new Vector4(Vector3.Lerp(inner, outer, r / (1 - rindWidth)), 1);
}

// Cream flesh, a pale core and five seeds in a star round it.
static Vector4 AppleFlesh(float x, float y)
{
    var c = Section(x, y, new(0.8f, 0.1f, 0.1f), 0.06f, new(0.98f, 0.95f, 0.8f), new(0.93f, 0.9f, 0.72f));
    var p = new Vector2(x, y);
    for (int i = 0; i < 5; i++)
    {
        // Five steps of 72 degrees, turned by 0.3 radians so that no seed lies straight along an
        // axis.
        float a = i * MathF.Tau / 5 + 0.3f;
        var at = new Vector2(0.5f, 0.5f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.09f;
        c = Over(c, Shape(Ellipse(p, at, new(0.03f, 0.03f)), new(0.35f, 0.2f, 0.1f), 0.008f));
    }
    return c;
}

// Twelve juicy segments with pale skins between them, white pith and orange peel.
static Vector4 OrangeFlesh(float x, float y)
{
    var c = Section(x, y, new(1f, 0.5f, 0.05f), 0.08f, new(1f, 0.62f, 0.12f), new(1f, 0.78f, 0.35f));
    var d = new Vector2(x - 0.5f, y - 0.5f);
    float r = d.Length() * 2, a = MathF.Atan2(d.Y, d.X) / MathF.Tau * 12;
    // a counts segments, so its distance to the nearest whole number is an angle. Multiplying by r
    // keeps the skins about equally thick instead of fanning out towards the peel.
    float edge = MathF.Abs(a - MathF.Round(a)) * r;
    if (r < 0.9f && (edge < 0.025f || r < 0.07f)) return new Vector4(1f, 0.93f, 0.8f, 1);
    if (r >= 0.9f && r < 0.93f) return new Vector4(1f, 0.95f, 0.85f, 1);
    return c;
}

// Red flesh with black seeds in a ring, a white rind and the dark green skin.
static Vector4 MelonFlesh(float x, float y)
{
    float r = Vector2.Distance(new(x, y), new(0.5f, 0.5f)) * 2;
    // The rings are tested from the outside in, so each test needs only its inner limit.
    if (r > 0.94f) return new Vector4(0.15f, 0.45f, 0.15f, 1);
    if (r > 0.84f) return new Vector4(Vector3.Lerp(new(0.95f, 0.98f, 0.85f), new(0.6f, 0.85f, 0.5f), (r - 0.84f) / 0.1f), 1);
    var c = new Vector4(Vector3.Lerp(new(0.95f, 0.2f, 0.25f), new(0.98f, 0.4f, 0.4f), r), 1);
    var p = new Vector2(x, y);
    for (int i = 0; i < 14; i++)
    {
        // Seeds alternate between two rings. These radii are in picture units, where the edge is
        // at 0.5, so they correspond to r = 0.48 and 0.6.
        float a = i * MathF.Tau / 14, rr = i % 2 == 0 ? 0.24f : 0.3f;
        var at = new Vector2(0.5f, 0.5f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        c = Over(c, Shape(Ellipse(p, at, new(0.018f, 0.028f)), new(0.08f, 0.06f, 0.06f), 0));
    }
    return c;
}

// Green flesh with a pale heart, a ring of tiny black seeds and brown skin.
static Vector4 KiwiFlesh(float x, float y)
{
    var c = Section(x, y, new(0.45f, 0.32f, 0.15f), 0.05f, new(0.45f, 0.75f, 0.2f), new(0.8f, 0.9f, 0.6f));
    var d = new Vector2(x - 0.5f, y - 0.5f);
    float r = d.Length() * 2, a = MathF.Atan2(d.Y, d.X) / MathF.Tau * 40;
    if (r < 0.22f) return new Vector4(0.93f, 0.95f, 0.8f, 1);
    // Forty sectors, each with a dark patch over the middle 36% of the spacing, between r = 0.27
    // and 0.33. The test has no soft edge.
    if (MathF.Abs(r - 0.3f) < 0.03f && MathF.Abs(a - MathF.Round(a)) < 0.18f) return new Vector4(0.08f, 0.08f, 0.05f, 1);
    return c;
}

// White with soft speckles: tinted by a fruit's skin colour.
static Vector4 Skin(float x, float y)
{
    // Rounding down to a 40 by 40 grid gives a whole cell one hash value, so speckles are small
    // squares; roughly one cell in twelve passes 0.92.
    float n = Hash(MathF.Floor(x * 40) / 40, MathF.Floor(y * 40) / 40);
    return new Vector4(new Vector3(n > 0.92f ? 0.85f : 1f), 1);
}

// Warm planks along x with grain and dark seams.
static Vector4 Wood(float x, float y)
{
    float plank = MathF.Floor(y * 4);
    // The plank number shifts the grain, so the lines don't run on from one plank to the next. The
    // hash below gives each plank its own slight tone.
    float grain = 0.5f + 0.5f * MathF.Sin((x * 3 + plank * 1.7f) * 12 + MathF.Sin(x * 23 + plank) * 1.5f);
    var c = Vector3.Lerp(new(0.55f, 0.34f, 0.18f), new(0.68f, 0.45f, 0.25f), grain) * (0.92f + 0.08f * Hash(plank, 0.5f));
    // The lowest 4% of a plank's height is darkened as the seam.
    if (y * 4 - plank < 0.04f) c *= 0.55f;
    return new Vector4(c, 1);
}

// A glossy round bead.
static Vector4 Bead(float x, float y)
{
    var p = new Vector2(x, y);
    return Shine(Shape(Circle(p, new(0.5f, 0.5f), 0.36f), new(0.3f, 0.75f, 0.95f)), p, new(0.38f, 0.62f), 0.2f);
}

// Five petals round a yellow middle.
static Vector4 Flower(float x, float y)
{
    var p = new Vector2(x, y);
    var c = default(Vector4);
    for (int i = 0; i < 5; i++)
    {
        float a = i * MathF.Tau / 5 + 0.3f;
        // Later petals overlap earlier ones; the yellow middle goes on last and hides where they
        // meet.
        c = Over(c, Shape(Circle(p, new Vector2(0.5f, 0.5f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.2f, 0.16f), new(1f, 0.55f, 0.8f), 0.02f));
    }
    return Over(c, Shape(Circle(p, new(0.5f, 0.5f), 0.12f), new(1f, 0.85f, 0.2f), 0.02f));
}

static float RoundShape(Vector2 p) => Circle(p, new(0.5f, 0.5f), 0.3f);

// The same construction as Heart, with the tip at 0.2 and a scale of 0.6, but returning the
// distance so that Icon can choose the colours.
static float HeartShape(Vector2 p)
{
    var q = new Vector2(MathF.Abs(p.X - 0.5f), p.Y - 0.2f) / 0.6f;
    if (q.Y + q.X > 1) return (Vector2.Distance(q, new(0.25f, 0.75f)) - MathF.Sqrt(2) / 4) * 0.6f;
    float a = Vector2.DistanceSquared(q, new(0, 1)), m = 0.5f * MathF.Max(q.X + q.Y, 0);
    return MathF.Sqrt(MathF.Min(a, Vector2.DistanceSquared(q, new(m, m)))) * MathF.Sign(q.X - q.Y) * 0.6f;
}

// Not a real distance: it only says inside or outside, from the coverage Star returns. With Icon's
// outline of 0.02, -0.05 is too deep for the dark band, so this icon has a hard edge and no
// outline.
static float StarShape(Vector2 p) => Star(p.X, p.Y).W > 0.5f ? -0.05f : 0.05f;

// A shape button's icon: the shape in slime green on a pale disc; chosen, on the accent colour with a ring.
static Vector4 Icon(float x, float y, Func<Vector2, float> shape, bool chosen)
{
    var p = new Vector2(x, y);
    // The wider 0.05 outline, a darkened form of the disc's own colour, is the ring that marks the
    // chosen one.
    var disc = Shape(Circle(p, new(0.5f, 0.5f), 0.46f), chosen ? new(0.98f, 0.75f, 0.25f) : new(0.9f, 0.92f, 0.96f), chosen ? 0.05f : 0.02f);
    return Over(disc, Shine(Shape(shape(p), new(0.4f, 0.85f, 0.55f), 0.02f), p, new(0.4f, 0.62f), 0.2f));
}

// Light and dark marble squares with thin grout.
static Vector4 Tiles(float x, float y)
{
    int tx = (int)(x * 4), ty = (int)(y * 4);
    float fx = x * 4 - tx, fy = y * 4 - ty;
    var c = (tx + ty) % 2 == 0 ? new Vector3(0.92f, 0.9f, 0.86f) : new Vector3(0.3f, 0.32f, 0.38f);
    c *= 0.94f + 0.06f * MathF.Sin((x + y) * 40 + MathF.Sin(x * 17) * 2);
    // Grout lies only on the low sides of a square, so neighbouring squares, or repeats of the
    // picture, don't double the line.
    if (fx < 0.02f || fy < 0.02f) c = new(0.6f, 0.6f, 0.6f);
    return new Vector4(c, 1);
}

// A soft painted wall with a faint pattern.
static Vector4 Wall(float x, float y)
{
    // Eight whole waves fit across, so the left and right edges match when the picture is
    // repeated.
    float stripe = 0.96f + 0.04f * MathF.Sin(x * MathF.Tau * 8);
    return new Vector4(new Vector3(0.78f, 0.72f, 0.86f) * stripe, 1);
}

// -- the painting games: a fish to colour in, scratch cards, a pot to paint --

static void PaintingArt(string root)
{
    var colouring = Path.Combine(root, "colouring/assets/colouring_assets");
    Directory.CreateDirectory(colouring);
    // Filled from the same FishShape that FishLines traces, so a change to the fish moves both the
    // region and its ink. The soft edge is about two pixels wide.
    Write(Path.Combine(colouring, "fish_region.png"), 512, 512, (x, y) => new Vector4(1, 1, 1, Math.Clamp(0.5f - FishShape(new(x, y)) / 0.004f, 0, 1)));
    Write(Path.Combine(colouring, "fish_lines.png"), 512, 512, FishLines);
    Write(Path.Combine(colouring, "paper.png"), 560, 560, Paper);
    Write(Path.Combine(colouring, "brush.png"), 48, 48, SoftBrush);
    Sound(Path.Combine(colouring, "pick.wav"), 0.08f, t => Math.Sin(2 * Math.PI * 740 * t) * Fade(t, 0.08));
    Sound(Path.Combine(colouring, "done.wav"), 0.9f, t => (Math.Sin(2 * Math.PI * 784 * t) + Math.Sin(2 * Math.PI * 1175 * t)) * 0.5 * Fade(t, 0.9));

    var scratch = Path.Combine(root, "scratch/assets/scratch_assets");
    Directory.CreateDirectory(scratch);
    Write(Path.Combine(scratch, "foil.png"), 480, 320, Foil);
    Write(Path.Combine(scratch, "prize_star.png"), 480, 320, (x, y) => Prize(x, y, new(0.35f, 0.2f, 0.6f), new(0.55f, 0.35f, 0.85f), Star));
    Write(Path.Combine(scratch, "prize_heart.png"), 480, 320, (x, y) => Prize(x, y, new(1f, 0.75f, 0.8f), new(1f, 0.9f, 0.75f), Heart));
    Write(Path.Combine(scratch, "prize_sun.png"), 480, 320, (x, y) => Prize(x, y, new(0.35f, 0.7f, 1f), new(0.7f, 0.9f, 1f), Sun));
    Write(Path.Combine(scratch, "coin.png"), 40, 40, SoftBrush);
    // Seeded, so the sound comes out the same on each run.
    var noise = new Random(11);
    Sound(Path.Combine(scratch, "scratch.wav"), 0.12f, t => (noise.NextDouble() * 2 - 1) * 0.4 * Fade(t, 0.12));
    double[] notes = [659.25, 830.61, 987.77, 1318.5];
    Sound(Path.Combine(scratch, "win.wav"), 0.8f, t =>
    {
        // A new note every 0.12 s up to the fourth, which starts at 0.36 s and fades over the
        // remaining 0.44 s.
        int k = Math.Min(3, (int)(t / 0.12));
        double start = k * 0.12;
        return Math.Sin(2 * Math.PI * notes[k] * t) * Fade(t - start, k == 3 ? 0.8 - start : 0.12);
    });

    var pottery = Path.Combine(root, "pottery/assets/pottery_assets");
    Directory.CreateDirectory(pottery);
    Write(Path.Combine(pottery, "clay.png"), 256, 256, Clay);
    // What must be painted: the pot's body, between its foot and its rim (texture v up the side).
    Write(Path.Combine(pottery, "pot_region.png"), 128, 128, (x, y) => new Vector4(1, 1, 1, y > 0.1f && y < 0.9f ? 1 : 0));
    Write(Path.Combine(pottery, "brush.png"), 32, 32, SoftBrush);
    // Dividing the three tones by 3 keeps their sum within -1 to 1, so Sound doesn't clip it.
    Sound(Path.Combine(pottery, "done.wav"), 1f, t => (Math.Sin(2 * Math.PI * 523.25 * t) + Math.Sin(2 * Math.PI * 659.25 * t) + Math.Sin(2 * Math.PI * 783.99 * t)) / 3 * Fade(t, 1));
}

// A fish with a tail and two fins, as one outline (negative inside).
static float FishShape(Vector2 p)
{
    float body = Ellipse(p, new(0.42f, 0.5f), new(0.3f, 0.19f));
    // The corner at (0.86, 0.5) lies inside the line between the two tips and so makes the tail's
    // notch.
    float tail = Polygon(p, new(0.66f, 0.5f), new(0.93f, 0.74f), new(0.86f, 0.5f), new(0.93f, 0.26f));
    float top = Polygon(p, new(0.3f, 0.64f), new(0.56f, 0.64f), new(0.38f, 0.8f));
    float bottom = Polygon(p, new(0.4f, 0.36f), new(0.54f, 0.36f), new(0.44f, 0.24f));
    return Union(Union(Union(body, tail, 0.03f), top, 0.02f), bottom, 0.02f);
}

// The fish's lines in ink: its outline, an eye, a gill, two stripes, scales on the tail.
static Vector4 FishLines(float x, float y)
{
    var p = new Vector2(x, y);
    // Abs less a half thickness turns a filled shape into a line along its edge. The following
    // steps keep the smallest distance in d, so all the ink is drawn as one shape with one colour.
    float d = MathF.Abs(FishShape(p)) - 0.005f;
    d = MathF.Min(d, MathF.Abs(Circle(p, new(0.24f, 0.55f), 0.04f)) - 0.004f);
    d = MathF.Min(d, Circle(p, new(0.25f, 0.555f), 0.016f));
    // Limiting x keeps just the right-hand arc of this circle, the gill.
    if (x > 0.3f) d = MathF.Min(d, MathF.Abs(Circle(p, new(0.18f, 0.5f), 0.17f)) - 0.004f);
    // The height limit shrinks towards the tail: the stripe at 0.47 reaches 0.155 either side of
    // the middle, the one at 0.58 only 0.122.
    foreach (float sx in new[] { 0.47f, 0.58f })
        if (MathF.Abs(y - 0.5f) < 0.17f - (sx - 0.42f) * 0.3f) d = MathF.Min(d, MathF.Abs(x - sx - 0.04f * MathF.Sin((y - 0.5f) * 9)) - 0.004f);
    // The sine is zero every pi / 40, about 0.08, which gives level lines at that spacing. The two
    // tests confine them to the inside of the tail.
    if (x > 0.72f && FishShape(p) < 0) d = MathF.Min(d, MathF.Abs(MathF.Sin((y - 0.5f) * 40)) * 0.02f - 0.003f);
    d = MathF.Min(d, Segment(p, new(0.13f, 0.47f), new(0.17f, 0.48f)) - 0.004f);
    return new Vector4(0.12f, 0.12f, 0.18f, Math.Clamp(0.5f - d / 0.003f, 0, 1));
}

// A sheet of paper with rounded corners and a faint shadow on its lower edge.
static Vector4 Paper(float x, float y)
{
    var p = new Vector2(x - 0.5f, y - 0.5f);
    float d = RoundedBox(p, new(0.47f, 0.47f), 0.05f);
    // Adding to y moves the shadow's box down by 0.012, so its strip below the paper is what
    // shows; it is at most 30% opaque.
    float shadow = Math.Clamp(0.5f - RoundedBox(p + new Vector2(0, 0.012f), new(0.47f, 0.47f), 0.05f) / 0.02f, 0, 1) * 0.3f;
    var c = Over(new Vector4(0.2f, 0.2f, 0.3f, shadow), new Vector4(1, 1, 1, Math.Clamp(0.5f - d / 0.003f, 0, 1)));
    return c;
}

// A round brush, solid in the middle and soft at its edge.
static Vector4 SoftBrush(float x, float y)
{
    float r = Vector2.Distance(new(x, y), new(0.5f, 0.5f)) * 2;
    // Solid out to 88% of the radius, then fading to nothing at the edge.
    return new Vector4(1, 1, 1, Math.Clamp((1 - r) / 0.12f, 0, 1));
}

// Scratch-off foil: silver with a sheen and sparkles, on a card with rounded corners.
static Vector4 Foil(float x, float y)
{
    // 1.5 is 480 / 320, which gives both axes one unit, so the corners and the sparkles below
    // aren't stretched.
    var p = new Vector2((x - 0.5f) * 1.5f, y - 0.5f);
    float d = RoundedBox(p, new(0.73f, 0.48f), 0.06f);
    float sheen = 0.5f + 0.5f * MathF.Sin((x * 1.5f + y) * 9);
    var c = Vector3.Lerp(new(0.62f, 0.64f, 0.7f), new(0.9f, 0.91f, 0.95f), sheen * 0.6f + y * 0.3f);
    float grain = 0.96f + 0.04f * MathF.Sin(x * 310) * MathF.Sin(y * 270);
    var card = new Vector4(c * grain, Math.Clamp(0.5f - d / 0.004f, 0, 1));
    foreach (var (sx, sy) in new[] { (0.2f, 0.7f), (0.5f, 0.3f), (0.8f, 0.65f), (0.35f, 0.42f), (0.66f, 0.8f) })
    {
        var q = new Vector2((x - sx) * 1.5f, y - sy);
        // The smaller of two stretched diamonds makes a four-pointed star with arms 0.09 long and
        // 0.015 half wide at the middle. Its alpha is multiplied by the card's below, to stay
        // within the corners.
        float star = MathF.Min(MathF.Abs(q.X) * 6 + MathF.Abs(q.Y), MathF.Abs(q.X) + MathF.Abs(q.Y) * 6) - 0.09f;
        card = Over(card, new Vector4(1, 1, 1, Math.Clamp(0.5f - star / 0.01f, 0, 1) * 0.8f * card.W));
    }
    return card;
}

// A prize card: a bright gradient with the picture large in the middle.
static Vector4 Prize(float x, float y, Vector3 low, Vector3 high, Func<float, float, Vector4> picture)
{
    var p = new Vector2((x - 0.5f) * 1.5f, y - 0.5f);
    float d = RoundedBox(p, new(0.73f, 0.48f), 0.06f);
    var card = new Vector4(Vector3.Lerp(low, high, y), Math.Clamp(0.5f - d / 0.004f, 0, 1));
    // Maps a centred square, 86% of the card's height, onto 0 to 1; in x it spans about 0.21 to
    // 0.79 of the card. Points outside it skip the picture, whose shades are drawn for that range.
    float u = 0.5f + (x - 0.5f) * 1.5f / 0.86f, v = 0.5f + (y - 0.5f) / 0.86f;
    return u < 0 || u > 1 || v < 0 || v > 1 ? card : Over(card, picture(u, v) * new Vector4(1, 1, 1, card.W));
}

// Terracotta with throwing rings round the pot and a little grain.
static Vector4 Clay(float x, float y)
{
    // 6.283 is one full turn, so the rings' wobble completes three waves across x and meets itself
    // where the texture wraps round the pot.
    float rings = 0.96f + 0.04f * MathF.Sin(y * 90 + MathF.Sin(x * 6.283f * 3) * 0.6f);
    float grain = 0.97f + 0.03f * MathF.Sin(x * 700) * MathF.Sin(y * 640);
    return new Vector4(new Vector3(0.78f, 0.45f, 0.3f) * rings * grain, 1);
}
