using System.Buffers.Binary;
using System.Text;

namespace Strikepoint.Engine.Imaging;

/// <summary>
/// Packs PNG images of several sizes into the icon containers the desktops want: a Windows .ico (PNG entries,
/// read by every Windows since Vista) and a macOS .icns.
/// </summary>
public static class IconFiles
{
    /// <summary>An .ico holding each PNG; sizes above 256 are not allowed in the format and are refused.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var file = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        WriteU16(file, 0);             // reserved
        WriteU16(file, 1);             // type: icon
        WriteU16(file, (ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(images), $"an .ico entry is 1-256 pixels, not {size}");
            file.WriteByte((byte)(size == 256 ? 0 : size)); // 0 means 256
            file.WriteByte((byte)(size == 256 ? 0 : size));
            file.WriteByte(0); // no palette
            file.WriteByte(0); // reserved
            WriteU16(file, 1);  // colour planes
            WriteU16(file, 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(word, png.Length);
            file.Write(word);
            BinaryPrimitives.WriteInt32LittleEndian(word, offset);
            file.Write(word);
            offset += png.Length;
        }
        foreach (var (_, png) in images) file.Write(png);
        return file.ToArray();
    }

    /// <summary>An .icns with the PNG entries macOS reads for the given pixel sizes (16 to 1024).</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var body = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        foreach (var (size, png) in images)
        {
            string type = size switch
            {
                16 => "icp4",
                32 => "icp5",
                64 => "icp6",
                128 => "ic07",
                256 => "ic08",
                512 => "ic09",
                1024 => "ic10",
                _ => throw new ArgumentOutOfRangeException(nameof(images), $"no .icns entry holds a {size}-pixel image"),
            };
            body.Write(Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(word, png.Length + 8);
            body.Write(word);
            body.Write(png);
        }
        using var file = new MemoryStream();
        file.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(word, (int)body.Length + 8);
        file.Write(word);
        body.Position = 0;
        body.CopyTo(file);
        return file.ToArray();
    }

    static void WriteU16(Stream to, ushort value)
    {
        Span<byte> two = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(two, value);
        to.Write(two);
    }
}
