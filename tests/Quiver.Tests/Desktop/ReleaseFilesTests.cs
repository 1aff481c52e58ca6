/*
 * Checks release details that can be tested without a window. The icon test writes the files to a
 * temporary folder and walks their bytes by hand, with DecodeUnfiltered and Crc as a small PNG
 * reader independent of the code that wrote them. The font test builds a macOS bundle's folders
 * step by step, and the data folder and frame cap tests are tables of inputs and expected results.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Quiver.Desktop;
using Quiver.Desktop.Host;
using Quiver.Desktop.Rendering;

namespace Quiver.Tests.Desktop;

/// <summary>What the release relies on at run time and at build time: icon files, the game's own fonts, data folders, the frame cap.</summary>
public class ReleaseFilesTests
{
    [Fact]
    public void The_icon_files_hold_readable_PNGs_of_the_painted_icon_at_each_size()
    {
        var dir = Directory.CreateTempSubdirectory("quiver-icons-");
        try
        {
            IconFiles.WriteAll(dir.FullName);
            var png32 = File.ReadAllBytes(Path.Combine(dir.FullName, "icon-32.png"));
            var painted = Quiver.Art.GameIcon.Paint(32);
            Assert.Equal(painted.pixels, DecodeUnfiltered(png32, 32));
            // opaque in the middle, clear in the corner beyond the rounding
            Assert.Equal(255, painted.pixels[(16 * 32 + 16) * 4 + 3]);
            Assert.Equal(0, painted.pixels[3]);

            var ico = File.ReadAllBytes(Path.Combine(dir.FullName, "quiver.ico"));
            // An ICO header is three little-endian 16-bit numbers: a reserved one, the type (1 for
            // icons) and the count of images. The 16-byte directory entries follow at byte 6.
            Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
            int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
            var sizes = new List<int>();
            for (int i = 0; i < count; i++)
            {
                var e = ico.AsSpan(6 + 16 * i);
                // The width is a single byte, so 256 does not fit and is stored as 0. The image's
                // length is at byte 8 of the entry and its offset from the start of the file at
                // byte 12.
                int size = e[0] == 0 ? 256 : e[0], length = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), at = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
                // The images inside the ICO must be byte for byte the PNG files written beside it,
                // so decoding one PNG above is enough to tie the pixels to the painter.
                Assert.Equal(File.ReadAllBytes(Path.Combine(dir.FullName, $"icon-{size}.png")), ico.AsSpan(at, length).ToArray());
                sizes.Add(size);
            }
            Assert.Equal(new[] { 16, 24, 32, 48, 64, 128, 256 }, sizes);

            var icns = File.ReadAllBytes(Path.Combine(dir.FullName, "quiver.icns"));
            Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
            // ICNS numbers are big-endian, unlike ICO's, and the total length counts the 8-byte
            // file header too.
            Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
            var types = new List<string>();
            for (int at = 8; at < icns.Length;)
            {
                types.Add(System.Text.Encoding.ASCII.GetString(icns, at, 4));
                int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
                Assert.True(icns.AsSpan(at + 8, 4).SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }));
                // An entry's length includes its own 8 bytes of type and length, so adding it
                // lands on the next entry's type.
                at += length;
            }
            Assert.Equal(new[] { "icp4", "icp5", "icp6", "ic07", "ic08", "ic09", "ic10" }, types);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>The pixels of one of our own PNGs (a single image, every row unfiltered), checking each chunk's CRC on the way.</summary>
    private static byte[] DecodeUnfiltered(byte[] png, int size)
    {
        using var idat = new MemoryStream();
        // Starts after the 8-byte PNG signature. A chunk is length, type, data and CRC, and the
        // length counts the data alone, hence the step of 12 + len.
        for (int pos = 8; pos < png.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            // The CRC covers the type and the data but not the length, so it starts at pos + 4 and
            // spans 4 + len bytes.
            Assert.Equal(Crc(png.AsSpan(pos + 4, 4 + len)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len)));
            if (type == "IHDR") Assert.Equal((size, size), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos + 8)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos + 12))));
            // The format lets one zlib stream be split over several IDAT chunks, so they are
            // joined before anything is inflated.
            if (type == "IDAT") idat.Write(png, pos + 8, len);
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            // Each row is led by a filter byte, which makes the stride size * 4 + 1, or 129 bytes
            // at size 32. Filter 0 means the bytes are the pixels themselves; with another filter
            // the plain copy below would give wrong colours.
            Assert.Equal(0, rows[y * (size * 4 + 1)]);
            Array.Copy(rows, y * (size * 4 + 1) + 1, pixels, y * size * 4, size * 4);
        }
        return pixels;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked bit by bit without a table: it starts from all ones, shifts
    /// right with the reflected polynomial, and is inverted at the end.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [Fact]
    public void The_game_s_own_fonts_are_found_beside_the_program_or_in_a_macOS_bundle_s_Resources()
    {
        var dir = Directory.CreateTempSubdirectory("quiver-fonts-");
        try
        {
            var program = Path.Combine(dir.FullName, "Quiver.app", "Contents", "MacOS");
            Directory.CreateDirectory(program);
            Assert.Null(FontAtlas.BundledFont(0, program));
            var resources = Path.Combine(dir.FullName, "Quiver.app", "Contents", "Resources", "fonts");
            Directory.CreateDirectory(resources);
            // An empty file will do, because only the path that comes back is compared.
            File.WriteAllText(Path.Combine(resources, "DejaVuSans-Bold.ttf"), "");
            Assert.Equal(Path.Combine(resources, "DejaVuSans-Bold.ttf"), FontAtlas.BundledFont(1, program));
            Assert.Null(FontAtlas.BundledFont(0, program)); // each face by its own file
            // Now both folders hold the bold face, and the one beside the program must win over
            // the bundle's Resources.
            Directory.CreateDirectory(Path.Combine(program, "fonts"));
            File.WriteAllText(Path.Combine(program, "fonts", "DejaVuSans-Bold.ttf"), "");
            Assert.Equal(Path.Combine(program, "fonts", "DejaVuSans-Bold.ttf"), FontAtlas.BundledFont(1, program));
        }
        finally { dir.Delete(true); }
    }

    [Theory]
    // os, XDG_DATA_HOME, folders that exist already, expected
    [InlineData(HostOptions.DataOs.Unix, "/x/data", "", "/x/data/quiver")]
    [InlineData(HostOptions.DataOs.Unix, "relative", "", "/home/p/.local/share/quiver")]  // not absolute: ignored, as XDG says
    [InlineData(HostOptions.DataOs.Unix, null, "", "/home/p/.local/share/quiver")]
    [InlineData(HostOptions.DataOs.Windows, "/x/data", "", "/roaming/Quiver")]          // XDG means nothing on Windows
    [InlineData(HostOptions.DataOs.Windows, null, "/local/Quiver", "/local/Quiver")]      // an earlier build's saves stay where they are
    [InlineData(HostOptions.DataOs.Windows, null, "/local/Quiver;/roaming/Quiver", "/roaming/Quiver")]
    [InlineData(HostOptions.DataOs.MacOS, null, "", "/home/p/Library/Application Support/Quiver")]
    [InlineData(HostOptions.DataOs.MacOS, null, "/local/Quiver", "/local/Quiver")]
    public void Saves_go_where_each_system_keeps_them(HostOptions.DataOs os, string? xdg, string existing, string expected)
    {
        // An empty string gives an empty set, meaning that no folder exists yet.
        var there = existing.Split(';', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        // Stands in for the system's folder lookup. Asking for a folder not listed here throws and
        // so fails the test.
        string Folder(Environment.SpecialFolder f) => f switch
        {
            Environment.SpecialFolder.UserProfile => "/home/p",
            Environment.SpecialFolder.ApplicationData => "/roaming",
            Environment.SpecialFolder.LocalApplicationData => "/local",
            _ => throw new ArgumentException(f.ToString()),
        };
        // The environment, the special folders and the existence check are passed in, so every
        // system's rule can be tested on any machine and nothing is created on disk.
        var dir = HostOptions.DefaultDataDir(os, v => v == "XDG_DATA_HOME" ? xdg : null, Folder, there.Contains);
        Assert.Equal(expected, dir);
    }

    /// <summary>
    /// A result of 0 means no cap. With both values above zero the larger one holds, as 60 and 144
    /// give 144; a zero or negative value from the game, or a zero from the player, gives 0.
    /// </summary>
    [Theory]
    [InlineData(60, 60, 60)]    // the default leaves the game's cap
    [InlineData(60, 144, 144)]  // raised by the player
    [InlineData(60, 0, 0)]      // the player wants none
    [InlineData(-1, 144, 0)]    // where the game sets no cap, the player's does not add one
    [InlineData(0, 60, 0)]
    public void The_cap_in_force_is_the_game_s_raised_to_the_player_s(int game, int player, int expected) =>
        Assert.Equal(expected, FrameCap.Effective(game, player));
}
