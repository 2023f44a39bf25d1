/*
 * Generates the game's icons and takes the results apart again. Single PNGs come straight from
 * GhostIcon, while the container tests have IconFiles write its files to a temporary folder, walk
 * the ICO and ICNS structures byte by byte and pass each embedded picture to Decode. A last test
 * covers how the version text is shortened.
 */
using System.Buffers.Binary;
using Raylib_cs;
using Wisp.Desktop.Window;

namespace Wisp.Desktop.Tests;

/// <summary>The icon files a release carries, read back by a real image decoder.</summary>
public class IconTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each case, so each one gets its own folder,
    /// removed in Dispose.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("wisp-icons-").FullName;

    // Decodes a PNG; returns its size and the colours at the centre of the ghost's body and at a corner.
    private static (int Width, int Height, Color Body, Color Corner) Decode(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual((byte[])[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]), "not a PNG");
        var image = Raylib.LoadImageFromMemory(".png", png.ToArray());
        try
        {
            Assert.True(image.Width > 0, "the PNG does not decode");
            // The body is sampled at half the width and 65% of the height: for a 256-pixel icon
            // that is x 128, y 166.
            return (image.Width, image.Height, Raylib.GetImageColor(image, image.Width / 2, image.Height * 65 / 100), Raylib.GetImageColor(image, 0, 0));
        }
        finally
        {
            // The decoded image lives in native memory that the garbage collector does not free,
            // so it is released even when an assertion throws.
            Raylib.UnloadImage(image);
        }
    }

    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_a_white_ghost_on_a_tile_with_clear_corners(int size)
    {
        var (w, h, body, corner) = Decode(GhostIcon.Png(size));
        Assert.Equal((size, size), (w, h));
        Assert.True(body.R > 200 && body.G > 200 && body.B > 200 && body.A == 255, $"the ghost's body is {body}");
        Assert.Equal(0, corner.A);
    }

    [Fact]
    public void The_ico_file_indexes_one_png_per_size()
    {
        IconFiles.WriteAll(_dir);
        var ico = File.ReadAllBytes(Path.Combine(_dir, IconFiles.IcoName));
        // An ICO file starts with a 6-byte header, little-endian: a reserved word, the type (1 for
        // icons) and the number of entries.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The width is stored in a single byte, which cannot hold 256, so the format writes 0
            // for it.
            int stated = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            // Decoding exactly the stated slice proves the entry's offset and length as well as
            // its picture.
            var (w, h, _, _) = Decode(ico.AsSpan(offset, length));
            Assert.Equal((stated, stated), (w, h));
            sizes.Add(stated);
        }
        Assert.Equal([16, 32, 48, 256], sizes);
    }

    [Fact]
    public void The_icns_file_holds_its_typed_pngs_end_to_end()
    {
        IconFiles.WriteAll(_dir);
        var icns = File.ReadAllBytes(Path.Combine(_dir, IconFiles.IcnsName));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // Unlike ICO, ICNS is big-endian, and the length in its header counts the whole file,
        // header included.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var found = new List<(string, int)>();
        for (int at = 8; at < icns.Length;)
        {
            string type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            var (w, _, _, _) = Decode(icns.AsSpan(at + 8, length - 8));
            found.Add((type, w));
            // A chunk's length includes its own 8 bytes of type and length, so adding it lands on
            // the next chunk. A wrong length would make the next type or picture unreadable.
            at += length;
        }
        Assert.Equal([("ic07", 128), ("ic08", 256), ("ic09", 512)], found);
        Assert.Equal((256, 256), (Decode(File.ReadAllBytes(Path.Combine(_dir, IconFiles.PngName))).Width, 256));
    }

    [Theory]
    [InlineData("0.1.0", "0.1.0")]
    [InlineData("0.1.0+9d885b2359801cb8188a42afb6b158ed427b1921", "0.1.0+9d885b2")]
    [InlineData("1.2.3+abc", "1.2.3+abc")]
    public void The_version_keeps_a_short_revision(string stamped, string shown)
    {
        // The part after the plus is cut to seven characters; "abc" is shorter and stays whole.
        Assert.Equal(shown, AppVersion.WithShortRevision(stamped));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
