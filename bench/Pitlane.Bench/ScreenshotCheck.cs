/*
 * Decides whether a PNG shows a drawn picture of the expected size. Run parses the arguments, has
 * PngImage.Read decode the file to plain RGB bytes, and passes them to Judge, which counts how
 * often each colour occurs. Read gathers the compressed chunks, inflates them together and undoes
 * the row filters through Unfilter and Paeth. Files it cannot decode raise InvalidDataException or
 * an IOException, which Run turns into a failed check.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;

namespace Pitlane.Bench;

/// <summary>
/// Checks a screenshot of the game's window for CI: the expected size, and a real picture rather than a blank,
/// single-colour or mostly empty frame. Prints one last line with the figures; exits 1 when the check fails.
/// </summary>
public sealed class ScreenshotCheck : IBenchmark
{
    /// <summary>A frame with fewer distinct colours than this is a clear screen, not a drawn scene.</summary>
    public const int MinimumColours = 16;

    /// <summary>A frame where one colour covers more than this share is blank with a speck on it.</summary>
    public const double MaximumTopColourShare = 0.9;

    public string Name => "screenshot-check";
    public string Usage => "FILE WIDTH HEIGHT: fail unless the PNG has that size and shows a drawn picture";

    public int Run(string[] args)
    {
        // NumberStyles.None accepts digits only, so a sign or a space counts as a usage error
        // (exit 2), distinct from a failed check (exit 1).
        if (args.Length != 3 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out int height))
        {
            Console.Error.WriteLine("error: screenshot-check wants FILE WIDTH HEIGHT.");
            return 2;
        }

        string verdict;
        try
        {
            PngImage image = PngImage.Read(args[0]);
            verdict = Judge(image, width, height, out string figures);
            Console.WriteLine($"screenshot-check: {figures}, {verdict}");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            verdict = $"unreadable ({e.Message})";
            Console.WriteLine($"screenshot-check: {args[0]} {verdict}");
        }

        return verdict == "ok" ? 0 : 1;
    }

    /// <summary>"ok", or what is wrong with the picture; <paramref name="figures"/> describes it either way.</summary>
    public static string Judge(PngImage image, int width, int height, out string figures)
    {
        var counts = new Dictionary<int, int>();
        int top = 0;
        for (int i = 0; i < image.Rgb.Length; i += 3)
        {
            // Packs the three bytes into one dictionary key: red 255, green 128, blue 0 becomes
            // 0xFF8000.
            int key = image.Rgb[i] << 16 | image.Rgb[i + 1] << 8 | image.Rgb[i + 2];
            counts.TryGetValue(key, out int n);
            counts[key] = ++n;
            if (n > top) top = n;
        }

        int pixels = Math.Max(1, image.Width * image.Height);
        double share = top / (double)pixels;
        figures = string.Create(CultureInfo.InvariantCulture, $"{image.Width}x{image.Height} px, {counts.Count} colours, {share * 100:0.0} % top colour");
        // Size is tested first, so a blank picture of the wrong size is reported as the wrong
        // size. Run compares the result with "ok" exactly, so that string must stay in step with
        // it.
        if (image.Width != width || image.Height != height) return $"wrong size (expected {width}x{height})";
        if (counts.Count < MinimumColours) return "blank (too few colours)";
        if (share > MaximumTopColourShare) return "blank (one colour covers the frame)";
        return "ok";
    }
}

/// <summary>An 8-bit RGB or RGBA PNG decoded to RGB rows, top row first. Enough for the game's own screenshots.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Three bytes per pixel without row padding: pixel (x, y) starts at (y * Width + x) * 3.
    /// </summary>
    public byte[] Rgb { get; }

    public static PngImage Read(string path)
    {
        using var file = File.OpenRead(path);
        Span<byte> signature = stackalloc byte[8];
        file.ReadExactly(signature);
        if (!signature.SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }))
            throw new InvalidDataException("not a PNG file");

        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        while (true)
        {
            file.ReadExactly(head);
            // A chunk opens with a 4-byte big-endian length and a 4-letter type. The length covers
            // the data alone, not the type or the CRC.
            int length = BinaryPrimitives.ReadInt32BigEndian(head);
            string type = System.Text.Encoding.ASCII.GetString(head[4..]);
            if (length < 0) throw new InvalidDataException("bad chunk length");
            byte[] data = new byte[length];
            file.ReadExactly(data);
            // Overwrites the start of head, which is free again because the length and type have
            // been taken out of it.
            file.ReadExactly(head[..4]); // CRC: a truncated file fails on the reads, which is what matters here
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(4));
                // In IHDR, byte 8 is the bit depth, 9 the colour type and 12 the interlace method.
                // The decoding below relies on one byte per channel and on rows stored in order.
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs are read");
                channels = data[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"colour type {data[9]} is not read"),
                };
                // The product is taken as long so that it cannot wrap. The cap of 67,108,864
                // pixels, which 8192 x 8192 just meets, also keeps the int buffer sizes below in
                // range.
                if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024) throw new InvalidDataException("bad image size");
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split across several IDAT chunks at any byte, so the
                // pieces are joined here and inflated after IEND.
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
        }

        if (channels == 0) throw new InvalidDataException("no IHDR chunk");
        int stride = width * channels;
        // Each row is stored with a filter byte in front: an RGB row 1920 pixels wide has a stride
        // of 5760 and takes 5761 bytes.
        byte[] raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);

        var rgb = new byte[width * height * 3];
        // Holds the decoded row above. It starts as zeros, which is what PNG prescribes for the
        // first row, and trades places with row after each pass.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(row);
            Unfilter(filter, row, previous, channels);
            // Copies three channels whatever the pixel size, so the alpha of an RGBA picture is
            // dropped.
            for (int x = 0; x < width; x++)
            {
                rgb[(y * width + x) * 3] = row[x * channels];
                rgb[(y * width + x) * 3 + 1] = row[x * channels + 1];
                rgb[(y * width + x) * 3 + 2] = row[x * channels + 2];
            }

            (previous, row) = (row, previous);
        }

        return new PngImage(width, height, rgb);
    }

    /// <summary>
    /// Decodes row in place by adding to each byte a prediction from its decoded neighbours. It
    /// must go left to right, since later bytes read earlier results, and above must already be
    /// decoded.
    /// </summary>
    private static void Unfilter(int filter, byte[] row, byte[] above, int bpp)
    {
        for (int i = 0; i < row.Length; i++)
        {
            // Neighbours are the same channel of the pixel to the left, above, and above left; bpp
            // is the bytes per pixel. Left of the first pixel they count as 0.
            int a = i >= bpp ? row[i - bpp] : 0, b = above[i], c = i >= bpp ? above[i - bpp] : 0;
            int add = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
            };
            // The sum wraps modulo 256, as the PNG filters require: 250 + 10 gives 4.
            row[i] = (byte)(row[i] + add);
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c. With a = 10, b = 20, c = 12 the estimate is
        // 18, the distances are 8, 2 and 6, and b wins. Ties go to a, then b; another order would
        // decode wrong pixels.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
