using System.Buffers.Binary;
using Raylib_cs;
using Tessera.Desktop.Art;
using Tessera.Game.Assets;

// The game's icon is its gem, as the window shows it: drawn by the game's own art code, then written as
// tessera.png (Linux), tessera.ico (Windows) and tessera.icns (macOS) into the folder given.
//
//   dotnet run --project publish/Tessera.Icon -- OUT_DIR

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Tessera.Icon OUT_DIR");
    return 2;
}
var dir = Directory.CreateDirectory(args[0]).FullName;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var gem = ArtBook.Draw(Sprites.Gem.Name);

var sizes = new[] { 16, 32, 48, 64, 128, 256 };
var pngs = sizes.ToDictionary(s => s, s => Png(gem, s));
File.WriteAllBytes(Path.Combine(dir, "tessera.png"), pngs[256]);
File.WriteAllBytes(Path.Combine(dir, "tessera.ico"), Ico(sizes.Select(s => (s, pngs[s])).ToArray()));
File.WriteAllBytes(Path.Combine(dir, "tessera.icns"), Icns(new[] { ("icp4", pngs[16]), ("icp5", pngs[32]), ("icp6", pngs[64]), ("ic07", pngs[128]), ("ic08", pngs[256]) }));
Console.WriteLine($"icons written to {dir}");
return 0;

static unsafe byte[] Png(SpriteArt art, int size)
{
    fixed (byte* pixels = art.Rgba)
    {
        var source = new Image { Data = pixels, Width = art.Width, Height = art.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var image = Raylib.ImageCopy(source);
        Raylib.ImageResize(ref image, size, size);
        int length = 0;
        byte* data;
        fixed (byte* ext = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)ext, &length);
        Raylib.UnloadImage(image);
        if (data == null || length <= 0) throw new InvalidOperationException($"the {size} px icon could not be encoded");
        var png = new ReadOnlySpan<byte>(data, length).ToArray();
        Raylib.MemFree(data);
        return png;
    }
}

// An ICO file of PNG images (read by Windows Vista and later): a directory of entries, then the images.
static byte[] Ico((int Size, byte[] Png)[] images)
{
    using var s = new MemoryStream();
    var w = new BinaryWriter(s);
    w.Write((ushort)0);
    w.Write((ushort)1);
    w.Write((ushort)images.Length);
    int offset = 6 + 16 * images.Length;
    foreach (var (size, png) in images)
    {
        w.Write((byte)(size >= 256 ? 0 : size));
        w.Write((byte)(size >= 256 ? 0 : size));
        w.Write((byte)0);
        w.Write((byte)0);
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(png.Length);
        w.Write(offset);
        offset += png.Length;
    }
    foreach (var (_, png) in images) w.Write(png);
    return s.ToArray();
}

// An ICNS file: big-endian lengths, one PNG per size type.
static byte[] Icns((string Type, byte[] Png)[] images)
{
    int total = 8 + images.Sum(i => 8 + i.Png.Length);
    var file = new byte[total];
    "icns"u8.CopyTo(file);
    BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), total);
    int at = 8;
    foreach (var (type, png) in images)
    {
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(file, at);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), 8 + png.Length);
        png.CopyTo(file, at + 8);
        at += 8 + png.Length;
    }
    return file;
}
