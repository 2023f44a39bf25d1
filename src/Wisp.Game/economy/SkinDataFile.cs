using System.Buffers.Binary;
using System.Text;

namespace Wisp.Game.Economy;

/// <summary>
/// The skin data file's byte format, our own and versioned: the magic "WSKN", a 16-bit version, the
/// payload's length and an FNV-1a checksum of it, then the payload: the record count and every
/// record's fields in declared order (icon, model path, identifier, name, weight, unlocked flag,
/// bone). Strings are UTF-8 with a 7-bit encoded length. Anything that does not add up is refused
/// with a one-line reason; nothing in the file can create objects of its choosing.
/// </summary>
public static class SkinDataFile
{
    public const int Version = 1;

    /// <summary>Magic, version, payload length and checksum.</summary>
    public const int HeaderSize = 4 + 2 + 4 + 4;

    /// <summary>Files above this size are not skin data files.</summary>
    public const int MaxFileSize = 16 * 1024 * 1024;

    private static ReadOnlySpan<byte> Magic => "WSKN"u8;

    /// <summary>Encodes the whole list, every record with all its fields.</summary>
    public static byte[] Encode(IReadOnlyList<SkinItemData> skins)
    {
        ArgumentNullException.ThrowIfNull(skins);
        var records = skins.Where(s => s is not null).ToList();
        using var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(records.Count);
            foreach (var skin in records)
            {
                w.Write(skin.Icon ?? "");
                w.Write(skin.modelTemplate?.Path ?? "");
                w.Write(skin.itemID ?? "");
                w.Write(skin.name ?? "");
                w.Write(skin.probs);
                w.Write(skin.isUnlocked);
                w.Write((byte)skin.bone);
            }
        }
        var body = payload.ToArray();
        var bytes = new byte[HeaderSize + body.Length];
        Magic.CopyTo(bytes);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4, 2), (ushort)Version);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(6, 4), body.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(10, 4), Checksum(body));
        body.CopyTo(bytes, HeaderSize);
        return bytes;
    }

    /// <summary>
    /// Decodes a file into records (their model is left empty: the data template supplies it).
    /// A file that is not one, of another version, cut short, padded or damaged throws
    /// <see cref="InvalidDataException"/> saying which.
    /// </summary>
    public static List<SkinItemData> Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < HeaderSize) throw new InvalidDataException($"it is {bytes.Length} bytes long, shorter than the {HeaderSize}-byte header");
        if (!bytes[..4].SequenceEqual(Magic)) throw new InvalidDataException("it does not start with \"WSKN\"");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(4, 2));
        if (version != Version) throw new InvalidDataException($"it is of version {version}; this game reads version {Version}");
        int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(6, 4));
        if (length < 0 || length != bytes.Length - HeaderSize)
            throw new InvalidDataException($"its header announces {length} bytes of data but {bytes.Length - HeaderSize} follow");
        var body = bytes[HeaderSize..];
        if (Checksum(body) != BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(10, 4))) throw new InvalidDataException("its checksum does not match its data");

        using var stream = new MemoryStream(body.ToArray(), writable: false);
        using var r = new BinaryReader(stream, Encoding.UTF8);
        try
        {
            int count = r.ReadInt32();
            // Every record takes at least 10 bytes: four empty strings, the weight, the flag and the bone.
            if (count < 0 || count > body.Length / 10) throw new InvalidDataException($"it announces {count} records, which cannot fit in {body.Length} bytes");
            var list = new List<SkinItemData>(count);
            for (int i = 0; i < count; i++)
            {
                var skin = new SkinItemData { Icon = r.ReadString() };
                r.ReadString(); // the model's path: the data template supplies the model
                skin.itemID = r.ReadString();
                skin.name = r.ReadString();
                skin.probs = r.ReadInt32();
                skin.isUnlocked = ReadBool(r);
                byte bone = r.ReadByte();
                if (bone > (byte)AttachedBone.Body) throw new InvalidDataException($"record {i} names bone {bone}, which does not exist");
                skin.bone = (AttachedBone)bone;
                list.Add(skin);
            }
            if (stream.Position != stream.Length) throw new InvalidDataException($"{stream.Length - stream.Position} bytes follow the last record");
            return list;
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("a record is cut short");
        }
        catch (IOException e)
        {
            // The reader's word for a text length below zero.
            throw new InvalidDataException($"a text's length is malformed ({e.Message})");
        }
        catch (FormatException)
        {
            throw new InvalidDataException("a text's length is malformed");
        }
    }

    private static bool ReadBool(BinaryReader r)
    {
        byte b = r.ReadByte();
        if (b > 1) throw new InvalidDataException($"an unlocked flag holds {b}, neither 0 nor 1");
        return b == 1;
    }

    /// <summary>32-bit FNV-1a.</summary>
    public static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint hash = 2166136261;
        foreach (byte b in data)
        {
            hash ^= b;
            hash *= 16777619;
        }
        return hash;
    }
}
