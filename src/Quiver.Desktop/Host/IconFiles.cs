using System.Buffers.Binary;
using System.IO.Compression;
using Quiver.Art;
using Quiver.Engine;

namespace Quiver.Desktop.Host;

/// <summary>
/// The game's icon in the files each system wants, written by the release build before it packs: PNGs at
/// every size (the Linux desktop entry's), a Windows .ico (compiled into Quiver.exe) and a macOS .icns
/// (the app bundle's). Both containers hold PNG images, which every Windows since Vista and every macOS
/// since 10.7 read, so one encoder serves all three. No window is needed.
/// </summary>
public static class IconFiles
{
    /// <summary>Sizes a .ico holds (256 is the largest the format can name).</summary>
    private static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>The .icns entry type for each size it holds (PNG-coded entries).</summary>
    private static readonly (string type, int size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
    };

    /// <summary>Writes icon-SIZE.png for every size, quiver.ico and quiver.icns into a folder.</summary>
    public static void WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        var png = new Dictionary<int, byte[]>();
        foreach (var s in GameIcon.Sizes)
        {
            png[s] = Png(GameIcon.Paint(s));
            File.WriteAllBytes(Path.Combine(dir, $"icon-{s}.png"), png[s]);
        }
        File.WriteAllBytes(Path.Combine(dir, "quiver.ico"), Ico(IcoSizes.Select(s => (s, png[s])).ToList()));
        File.WriteAllBytes(Path.Combine(dir, "quiver.icns"), Icns(IcnsEntries.Select(e => (e.type, png[e.size])).ToList()));
    }

    /// <summary>An 8-bit RGBA PNG of a sprite (no filtering; the deflate does the work).</summary>
    public static byte[] Png(Sprite s)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            int stride = s.width * 4;
            for (int y = 0; y < s.height; y++)
            {
                z.WriteByte(0); // filter type: none
                z.Write(s.pixels, y * stride, stride);
            }
        }
        using var o = new MemoryStream();
        o.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, s.width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), s.height);
        ihdr[8] = 8; // bits per channel
        ihdr[9] = 6; // colour type: RGBA
        Chunk(o, "IHDR", ihdr);
        Chunk(o, "IDAT", raw.ToArray());
        Chunk(o, "IEND", Array.Empty<byte>());
        return o.ToArray();
    }

    /// <summary>A .ico of PNG images: the directory, then the images in order.</summary>
    public static byte[] Ico(IReadOnlyList<(int size, byte[] png)> images)
    {
        using var o = new MemoryStream();
        var w = new BinaryWriter(o);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            if (size > 256) throw new ArgumentOutOfRangeException(nameof(images), "a .ico image is at most 256 pixels");
            w.Write((byte)(size == 256 ? 0 : size)); w.Write((byte)(size == 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)0); w.Write((byte)0);       // no palette, reserved
            w.Write((ushort)1); w.Write((ushort)32);  // planes, bits per pixel
            w.Write(png.Length); w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return o.ToArray();
    }

    /// <summary>A .icns: its magic and whole length, then each entry's type, length (header included) and PNG.</summary>
    public static byte[] Icns(IReadOnlyList<(string type, byte[] png)> entries)
    {
        int length = 8 + entries.Sum(e => 8 + e.png.Length);
        var o = new byte[length];
        System.Text.Encoding.ASCII.GetBytes("icns").CopyTo(o, 0);
        BinaryPrimitives.WriteInt32BigEndian(o.AsSpan(4), length);
        int at = 8;
        foreach (var (type, png) in entries)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(o, at);
            BinaryPrimitives.WriteInt32BigEndian(o.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(o, at + 8);
            at += 8 + png.Length;
        }
        return o;
    }

    private static void Chunk(Stream o, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head[4..]);
        o.Write(head);
        o.Write(data);
        uint crc = Crc32(head[4..], 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        o.Write(tail);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc32(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
