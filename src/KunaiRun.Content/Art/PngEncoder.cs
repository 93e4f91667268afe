/*
 * Turns tightly packed RGBA bytes into a complete PNG in memory and, through Write, on disk. The
 * texture and canvas overloads both end in the Encode that takes raw bytes, which emits the
 * signature and then the header, pixel and end chunks in that order. WriteChunk frames each chunk
 * with its length and checksum. The checksum table is the only shared state, filled once and then
 * only read.
 */
using System.IO.Compression;

namespace KunaiRun.Content.Art;

/// <summary>Writes RGBA images as PNG files (8 bits a channel, zlib-compressed rows), for previews and screenshots.</summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return Encode(texture.Pixels, texture.Width, texture.Height);
    }

    public static byte[] Encode(Canvas2D canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var rgba = new byte[canvas.Width * canvas.Height * 4];
        canvas.CopyTo(rgba);
        return Encode(rgba, canvas.Width, canvas.Height);
    }

    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes for {width} x {height} RGBA, got {rgba.Length}.", nameof(rgba));
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

        // The last three bytes stay zero, which in PNG means deflate, the standard filter set and
        // no interlacing.
        var header = new byte[13];
        WriteBE(header, 0, (uint)width);
        WriteBE(header, 4, (uint)height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            // Disposing the compressor writes its final block and checksum, so this scope must
            // close before raw is read below.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                var stride = width * 4;
                var row = new byte[stride + 1];
                for (var y = 0; y < height; y++)
                {
                    // "sub" filter: each byte minus the one a pixel to its left
                    row[0] = 1;
                    var o = y * stride;
                    // The first pixel has no left neighbour and is stored as it is. The cast wraps
                    // modulo 256, so 10 after 250 is stored as 16.
                    for (var i = 0; i < stride; i++)
                        row[i + 1] = (byte)(rgba[o + i] - (i >= 4 ? rgba[o + i - 4] : 0));
                    z.Write(row);
                }
            }
            WriteChunk(output, "IDAT", raw.ToArray());
        }
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    public static void Write(string path, Texture2D texture) => File.WriteAllBytes(path, Encode(texture));

    public static void Write(string path, Canvas2D canvas) => File.WriteAllBytes(path, Encode(canvas));

    /// <summary>CRC-32 as PNG chunks use it.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0xFFFFFFFFu)
    {
        // The result is not inverted, so a call can continue from an earlier one; WriteChunk does
        // the final inversion.
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBE(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length.
        var crc = Crc32(data, Crc32(typeBytes)) ^ 0xFFFFFFFFu;
        var c = new byte[4];
        WriteBE(c, 0, crc);
        s.Write(c);
    }

    private static void WriteBE(byte[] b, int at, uint v)
    {
        // Most significant byte first: 256 becomes 0, 0, 1, 0.
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // For n = 128, seven shifts give 1 and the eighth gives 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
