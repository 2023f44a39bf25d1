using System.Buffers.Binary;

namespace Wisp.Desktop.Window;

/// <summary>The packaged icon files: a PNG for Linux, an .ico for the Windows executable, an .icns for the macOS bundle.</summary>
public static class IconFiles
{
    public const string PngName = "wisp.png";
    public const string IcoName = "wisp.ico";
    public const string IcnsName = "wisp.icns";

    /// <summary>Writes the three icon files into <paramref name="folder"/> (created when missing).</summary>
    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var pngs = new Dictionary<int, byte[]>();
        foreach (int size in GhostIcon.PackagedSizes) pngs[size] = GhostIcon.Png(size);
        File.WriteAllBytes(Path.Combine(folder, PngName), pngs[256]);
        File.WriteAllBytes(Path.Combine(folder, IcoName), Ico([(16, pngs[16]), (32, pngs[32]), (48, pngs[48]), (256, pngs[256])]));
        File.WriteAllBytes(Path.Combine(folder, IcnsName), Icns([("ic07", pngs[128]), ("ic08", pngs[256]), ("ic09", pngs[512])]));
    }

    /// <summary>An .ico file whose images are PNGs (read by Windows Vista and later).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        const int header = 6, entry = 16;
        using var file = new MemoryStream();
        var head = new byte[header + entry * images.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)images.Count);
        int offset = head.Length;
        for (int i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            if (size < 1 || size > 256) throw new ArgumentOutOfRangeException(nameof(images), size, "An .ico image is 1 to 256 pixels wide.");
            var e = head.AsSpan(header + entry * i, entry);
            e[0] = (byte)(size == 256 ? 0 : size); // 0 stands for 256
            e[1] = (byte)(size == 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(e[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(e[12..], offset);
            offset += png.Length;
        }
        file.Write(head);
        foreach (var (_, png) in images) file.Write(png);
        return file.ToArray();
    }

    /// <summary>An .icns file of PNG images by their four-letter type ("ic07" 128, "ic08" 256, "ic09" 512 pixels).</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> images)
    {
        int total = 8;
        foreach (var (_, png) in images) total += 8 + png.Length;
        var file = new byte[total];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), total);
        int at = 8;
        foreach (var (type, png) in images)
        {
            if (type.Length != 4) throw new ArgumentException($"An .icns type is four letters, not '{type}'.", nameof(images));
            System.Text.Encoding.ASCII.GetBytes(type, file.AsSpan(at));
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }
}
