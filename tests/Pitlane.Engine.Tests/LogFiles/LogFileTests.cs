/*
 * Checks, in a temporary folder, that a log file over the size limit is kept under a ".1" name
 * while a smaller one is continued.
 */
using Pitlane.Engine.Logging;

namespace Pitlane.Engine.Tests.LogFiles;

public sealed class LogFileTests
{
    [Fact]
    public void An_oversized_log_is_moved_aside_and_a_small_one_is_appended_to()
    {
        string dir = Directory.CreateTempSubdirectory("pitlane-log").FullName;
        try
        {
            string path = Path.Combine(dir, "pitlane.log");
            File.WriteAllText(path, "old run\n");
            // The using statement closes the sink before the file is read back below.
            using (var sink = new ConsoleFileLogSink(path)) sink.Write(LogLevel.Warning, "second run");
            Assert.False(File.Exists(path + ".1"));
            Assert.StartsWith("old run\n", File.ReadAllText(path));

            // One byte over the limit is the smallest size that must be moved aside.
            File.WriteAllBytes(path, new byte[ConsoleFileLogSink.MaxBytes + 1]);
            using (var sink = new ConsoleFileLogSink(path)) sink.Write(LogLevel.Warning, "third run");
            Assert.Equal(ConsoleFileLogSink.MaxBytes + 1, new FileInfo(path + ".1").Length);
            Assert.Contains("third run", File.ReadAllText(path));
            // A short new file shows the old bytes were moved and not copied.
            Assert.True(new FileInfo(path).Length < 1024);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
