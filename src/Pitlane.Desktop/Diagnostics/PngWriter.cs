/*
 * Encodes a top-down RGBA image as a PNG file. Write builds the filtered scanlines in memory,
 * compresses them there, and only then opens the file, since a chunk states its length ahead of
 * its data. Chunk frames each piece with length, type and checksum, using Crc and the table built
 * once per process.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Pitlane.Desktop.Diagnostics;

/// <summary>Writes an 8-bit RGB PNG; alpha is dropped because the back buffer's alpha means nothing on screen.</summary>
internal static class PngWriter
{
    private static readonly uint[] crcTable = MakeCrcTable();

    /// <param name="rgba">Row-major, top row first, byte order R, G, B, A.</param>
    public static void Write(string path, int width, int height, ReadOnlySpan<byte> rgba)
    {
        // The full path gives a bare file name a directory too; the result is null only for a
        // root.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);

        // Each row is one filter byte plus three bytes a pixel: a 2 by 2 image takes 2 * (1 + 6) =
        // 14 bytes.
        var raw = new byte[height * (1 + width * 3)];
        int o = 0;
        for (int y = 0; y < height; y++)
        {
            raw[o++] = 0; // filter: none
            // A buffer shorter than width * height * 4 throws here, before an existing file is
            // truncated.
            ReadOnlySpan<byte> row = rgba.Slice(y * width * 4, width * 4);
            for (int x = 0; x < width; x++)
            {
                raw[o++] = row[x * 4];
                raw[o++] = row[x * 4 + 1];
                raw[o++] = row[x * 4 + 2];
            }
        }

        using var idat = new MemoryStream();
        // Disposing the compressor writes its final block and checksum, so it must close before
        // idat.Length is read.
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);

        using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        file.Write(stackalloc byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bit depth
        header[9] = 2;  // colour type: RGB
        header[10] = 0; // deflate
        header[11] = 0; // standard filters
        header[12] = 0; // no interlace
        Chunk(file, "IHDR", header);
        // GetBuffer returns the whole backing array, which may be longer than the data, hence the
        // cut to Length.
        Chunk(file, "IDAT", idat.GetBuffer().AsSpan(0, (int)idat.Length));
        Chunk(file, "IEND", ReadOnlySpan<byte>.Empty);
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length; it runs on through both calls and
        // is inverted once at the end.
        uint crc = Crc(0xFFFFFFFFu, typeBytes);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shift steps of the reflected CRC-32 polynomial, one per bit; table[1] comes
            // out as 0x77073096.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }

        return table;
    }
}
