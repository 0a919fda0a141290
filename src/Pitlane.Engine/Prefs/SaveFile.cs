using System.Globalization;

namespace Pitlane.Engine.Prefs;

/// <summary>
/// How the game's own files are written and given up on: a write goes to a temporary file, flushed to disk, then
/// renamed over the old one, so a cut-off write leaves the previous file whole; a file that cannot be used is moved
/// aside under a dated name rather than overwritten. Both throw <see cref="IOException"/> or
/// <see cref="UnauthorizedAccessException"/> for the caller to report in its own words.
/// </summary>
public static class SaveFile
{
    /// <summary>Writes <paramref name="path"/> through <paramref name="write"/>; on failure the old file is untouched and the temporary one gone.</summary>
    public static void WriteAtomically(string path, Action<Stream> write, Action? beforeRename = null)
    {
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            beforeRename?.Invoke();
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Moves <paramref name="path"/> to "PATH.corrupt-yyyyMMddHHmmss" and returns that name.</summary>
    public static string PutAside(string path)
    {
        string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        File.Move(path, aside, overwrite: false);
        return aside;
    }

    private static void TryDelete(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
