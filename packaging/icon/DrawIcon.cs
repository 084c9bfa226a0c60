// Draws the game's icon and writes it in every form the three systems want:
//   dotnet run packaging/icon/DrawIcon.cs -- packaging
// The picture is the game itself: the round amber hand and the square cyan hand, each at the end
// of its arm from its base, meeting face to face, with a spark where they shake. Every shape is a
// distance field sampled 4 x 4 times a pixel, so edges are smooth at any size.
using System.Buffers.Binary;
using System.IO.Compression;

string outDir = args.Length > 0 ? args[0] : ".";
Directory.CreateDirectory(Path.Combine(outDir, "icons"));

int[] pngSizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];
var png = pngSizes.ToDictionary(size => size, size => Png(Draw(size), size));
foreach (int size in new[] { 16, 32, 48, 64, 128, 256, 512 })
    File.WriteAllBytes(Path.Combine(outDir, "icons", $"twinreach-{size}.png"), png[size]);
File.WriteAllBytes(Path.Combine(outDir, "twinreach.ico"), Ico([16, 24, 32, 48, 64, 128, 256], png));
File.WriteAllBytes(Path.Combine(outDir, "twinreach.icns"), Icns(png));
File.WriteAllBytes(Path.Combine(outDir, "icon.bmp"), Bmp(Draw(128), 128));
Console.WriteLine($"icons written to {Path.GetFullPath(outDir)}");

// ---- the picture --------------------------------------------------------------------------

static Rgba[] Draw(int size)
{
    var pixels = new Rgba[size * size];
    const int samples = 4;
    for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            Rgba sum = default;
            for (int sy = 0; sy < samples; sy++)
                for (int sx = 0; sx < samples; sx++)
                {
                    float u = (x + (sx + 0.5f) / samples) / size, v = (y + (sy + 0.5f) / samples) / size;
                    sum = sum.Add(Shade(u, v));
                }
            pixels[y * size + x] = sum.Scale(1f / (samples * samples));
        }
    return pixels;
}

static Rgba Shade(float u, float v)
{
    var background = new Rgba(0.11f, 0.125f, 0.19f, 1f);
    var grid = new Rgba(0.16f, 0.18f, 0.26f, 1f);
    var amber = new Rgba(0.949f, 0.647f, 0.255f, 1f);
    var amberDark = new Rgba(0.62f, 0.38f, 0.10f, 1f);
    var cyan = new Rgba(0.271f, 0.757f, 0.847f, 1f);
    var cyanDark = new Rgba(0.10f, 0.45f, 0.52f, 1f);
    var spark = new Rgba(1f, 0.95f, 0.75f, 1f);

    // A rounded square tile, with the board's grid faintly on it.
    if (RoundedBox(u - 0.5f, v - 0.5f, 0.46f, 0.46f, 0.2f) > 0)
        return default;
    Rgba colour = background;
    float gu = Frac(u * 4f), gv = Frac(v * 4f);
    if (MathF.Min(MathF.Min(gu, 1 - gu), MathF.Min(gv, 1 - gv)) < 0.03f)
        colour = grid;

    const float arm = 0.042f, row = 0.45f;
    // The left arm: from its round base up, then right to its hand.
    float leftArm = MathF.Min(Segment(u, v, 0.24f, 0.78f, 0.24f, row), Segment(u, v, 0.24f, row, 0.40f, row)) - arm;
    float leftBase = Circle(u - 0.24f, v - 0.78f, 0.095f);
    float leftHand = Circle(u - 0.415f, v - row, 0.095f);
    // The right arm, square all along: from its base up, then left to its hand.
    float rightArm = MathF.Min(Box(u - 0.76f, v - (0.78f + row) / 2, arm, (0.78f - row) / 2 + arm),
        Box(u - (0.76f + 0.60f) / 2, v - row, (0.76f - 0.60f) / 2 + arm, arm));
    float rightBase = RoundedBox(u - 0.76f, v - 0.78f, 0.088f, 0.088f, 0.018f);
    float rightHand = RoundedBox(u - 0.585f, v - row, 0.088f, 0.088f, 0.018f);

    colour = Over(colour, amberDark, Cover(leftArm - 0.012f));
    colour = Over(colour, amber, Cover(leftArm));
    colour = Over(colour, cyanDark, Cover(rightArm - 0.012f));
    colour = Over(colour, cyan, Cover(rightArm));
    colour = Over(colour, amberDark, Cover(leftBase));
    colour = Over(colour, amber, Cover(leftBase + 0.022f));
    colour = Over(colour, cyanDark, Cover(rightBase));
    colour = Over(colour, cyan, Cover(rightBase + 0.022f));
    colour = Over(colour, amber, Cover(leftHand));
    colour = Over(colour, cyan, Cover(rightHand));
    // Each hand's face, the side that looks at the other hand.
    colour = Over(colour, amberDark, Cover(Circle(u - 0.45f, v - row, 0.028f)));
    colour = Over(colour, cyanDark, Cover(Box(u - 0.55f, v - row, 0.014f, 0.05f)));
    // The spark of the handshake: four rays above the meeting point.
    float rays = float.MaxValue;
    for (int i = 0; i < 5; i++)
    {
        float angle = MathF.PI * (0.15f + 0.175f * i);
        float cx = 0.5f - MathF.Cos(angle) * 0.12f, cy = row - 0.08f - MathF.Sin(angle) * 0.12f;
        float ex = 0.5f - MathF.Cos(angle) * 0.2f, ey = row - 0.08f - MathF.Sin(angle) * 0.2f;
        rays = MathF.Min(rays, Segment(u, v, cx, cy, ex, ey) - 0.016f);
    }
    colour = Over(colour, spark, Cover(rays));
    // The tile's own edge, smoothed.
    return colour.Scale(Cover(RoundedBox(u - 0.5f, v - 0.5f, 0.46f, 0.46f, 0.2f)));
}

static float Frac(float x) => x - MathF.Floor(x);

// Coverage of a shape at a sample: 1 inside, 0 outside (the sampling smooths the edge).
static float Cover(float distance) => distance <= 0 ? 1f : 0f;

static float Circle(float x, float y, float r) => MathF.Sqrt(x * x + y * y) - r;

static float Box(float x, float y, float hx, float hy) => MathF.Max(MathF.Abs(x) - hx, MathF.Abs(y) - hy);

static float RoundedBox(float x, float y, float hx, float hy, float r)
{
    float qx = MathF.Abs(x) - hx + r, qy = MathF.Abs(y) - hy + r;
    float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
    return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
}

static float Segment(float px, float py, float ax, float ay, float bx, float by)
{
    float dx = bx - ax, dy = by - ay;
    float t = Math.Clamp(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy), 0, 1);
    float ex = px - ax - t * dx, ey = py - ay - t * dy;
    return MathF.Sqrt(ex * ex + ey * ey);
}

static Rgba Over(Rgba under, Rgba over, float amount) => amount <= 0 ? under : under.Scale(1 - amount).Add(over.Scale(amount));

// ---- the files ------------------------------------------------------------------------------

// PNG: 8-bit RGBA, straight alpha, one zlib stream of unfiltered rows.
static byte[] Png(Rgba[] pixels, int size)
{
    var raw = new MemoryStream();
    for (int y = 0; y < size; y++)
    {
        raw.WriteByte(0);
        for (int x = 0; x < size; x++)
            raw.Write(pixels[y * size + x].Straight());
    }
    var compressed = new MemoryStream();
    using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        raw.WriteTo(zlib);
    var file = new MemoryStream();
    file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
    var header = new byte[13];
    BinaryPrimitives.WriteInt32BigEndian(header, size);
    BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
    header[8] = 8; // bits per channel
    header[9] = 6; // RGBA
    Chunk(file, "IHDR", header);
    Chunk(file, "IDAT", compressed.ToArray());
    Chunk(file, "IEND", []);
    return file.ToArray();
}

static void Chunk(Stream file, string type, byte[] data)
{
    Span<byte> word = stackalloc byte[4];
    BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
    file.Write(word);
    byte[] typed = [.. type.Select(c => (byte)c), .. data];
    file.Write(typed);
    BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
    file.Write(word);
}

static uint Crc32(byte[] bytes)
{
    uint crc = 0xFFFFFFFF;
    foreach (byte b in bytes)
    {
        crc ^= b;
        for (int k = 0; k < 8; k++)
            crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
    }
    return ~crc;
}

// ICO: a directory of PNG images, which Windows reads from Vista on.
static byte[] Ico(int[] sizes, Dictionary<int, byte[]> png)
{
    var file = new MemoryStream();
    var writer = new BinaryWriter(file);
    writer.Write((ushort)0);
    writer.Write((ushort)1);
    writer.Write((ushort)sizes.Length);
    int offset = 6 + 16 * sizes.Length;
    foreach (int size in sizes)
    {
        writer.Write((byte)(size >= 256 ? 0 : size));
        writer.Write((byte)(size >= 256 ? 0 : size));
        writer.Write((byte)0);
        writer.Write((byte)0);
        writer.Write((ushort)1);
        writer.Write((ushort)32);
        writer.Write(png[size].Length);
        writer.Write(offset);
        offset += png[size].Length;
    }
    foreach (int size in sizes)
        writer.Write(png[size]);
    return file.ToArray();
}

// ICNS: the macOS icon family, each member a PNG under its type code.
static byte[] Icns(Dictionary<int, byte[]> png)
{
    (string Type, int Size)[] members = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];
    var body = new MemoryStream();
    Span<byte> word = stackalloc byte[4];
    foreach (var (type, size) in members)
    {
        body.Write(type.Select(c => (byte)c).ToArray());
        BinaryPrimitives.WriteInt32BigEndian(word, png[size].Length + 8);
        body.Write(word);
        body.Write(png[size]);
    }
    var file = new MemoryStream();
    file.Write("icns"u8);
    BinaryPrimitives.WriteInt32BigEndian(word, (int)body.Length + 8);
    file.Write(word);
    body.WriteTo(file);
    return file.ToArray();
}

// BMP for the window icon: 32-bit with an alpha mask (a version 4 header), rows bottom up.
static byte[] Bmp(Rgba[] pixels, int size)
{
    const int headerSize = 108, offset = 14 + headerSize;
    var file = new MemoryStream();
    var writer = new BinaryWriter(file);
    writer.Write((byte)'B');
    writer.Write((byte)'M');
    writer.Write(offset + size * size * 4);
    writer.Write(0);
    writer.Write(offset);
    writer.Write(headerSize);
    writer.Write(size);
    writer.Write(size);
    writer.Write((ushort)1);
    writer.Write((ushort)32);
    writer.Write(3); // bit fields
    writer.Write(size * size * 4);
    writer.Write(2835);
    writer.Write(2835);
    writer.Write(0);
    writer.Write(0);
    writer.Write(0x00FF0000u);
    writer.Write(0x0000FF00u);
    writer.Write(0x000000FFu);
    writer.Write(0xFF000000u);
    writer.Write(0x73524742); // sRGB
    writer.Write(new byte[36 + 12]);
    for (int y = size - 1; y >= 0; y--)
        for (int x = 0; x < size; x++)
        {
            var rgba = pixels[y * size + x].Straight();
            writer.Write([rgba[2], rgba[1], rgba[0], rgba[3]]);
        }
    return file.ToArray();
}

/// <summary>A colour with premultiplied alpha, so samples average correctly.</summary>
readonly record struct Rgba(float R, float G, float B, float A)
{
    public Rgba Add(Rgba o) => new(R + o.R, G + o.G, B + o.B, A + o.A);

    public Rgba Scale(float k) => new(R * k, G * k, B * k, A * k);

    public byte[] Straight()
    {
        static byte Byte(float x) => (byte)Math.Clamp(MathF.Round(x * 255f), 0, 255);
        return A <= 0 ? [0, 0, 0, 0] : [Byte(R / A), Byte(G / A), Byte(B / A), Byte(A)];
    }
}
