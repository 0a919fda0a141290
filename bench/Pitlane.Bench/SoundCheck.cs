using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Pitlane.Bench;

/// <summary>
/// Checks a WAV file that OpenAL's wave-writer device recorded from the game for CI: the game really played sound,
/// so the file holds samples above a faint noise floor. Prints one last line; exits 1 when the check fails.
/// </summary>
public sealed class SoundCheck : IBenchmark
{
    /// <summary>RMS level (full scale 1) below which the recording counts as silence.</summary>
    public const double SilenceRms = 1e-4;

    public string Name => "sound-check";
    public string Usage => "FILE: fail unless the WAV recording holds sound";

    public int Run(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("error: sound-check wants FILE.");
            return 2;
        }

        try
        {
            (double seconds, double rms) = Measure(File.ReadAllBytes(args[0]));
            bool ok = rms > SilenceRms;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sound-check: {seconds:0.00} s, {rms:0.00000} rms, {(ok ? "ok" : "silent")}"));
            return ok ? 0 : 1;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.WriteLine($"sound-check: {args[0]} unreadable ({e.Message})");
            return 1;
        }
    }

    /// <summary>Length and RMS level of a 16-bit PCM or 32-bit float WAV (plain or extensible format).</summary>
    public static (double Seconds, double Rms) Measure(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || Encoding.ASCII.GetString(wav[..4]) != "RIFF" || Encoding.ASCII.GetString(wav[8..12]) != "WAVE")
            throw new InvalidDataException("not a WAV file");

        int channels = 0, rate = 0, bits = 0;
        int at = 12;
        while (at + 8 <= wav.Length)
        {
            string id = Encoding.ASCII.GetString(wav.Slice(at, 4));
            int size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(wav[(at + 4)..]), (uint)(wav.Length - at - 8));
            ReadOnlySpan<byte> body = wav.Slice(at + 8, size);
            if (id == "fmt " && size >= 16)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
            }
            else if (id == "data")
            {
                if (channels <= 0 || rate <= 0 || bits is not (16 or 32)) throw new InvalidDataException($"unsupported format ({channels} channels, {bits} bits)");
                return Level(body, channels, rate, bits);
            }

            at += 8 + size + (size & 1);
        }

        throw new InvalidDataException("no data chunk");
    }

    private static (double, double) Level(ReadOnlySpan<byte> data, int channels, int rate, int bits)
    {
        int step = bits / 8;
        int count = data.Length / step;
        double sum = 0;
        for (int i = 0; i < count; i++)
        {
            double v = bits == 16
                ? BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768.0
                : BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
            if (double.IsFinite(v)) sum += v * v;
        }

        return (count / (double)channels / rate, count == 0 ? 0 : Math.Sqrt(sum / count));
    }
}
