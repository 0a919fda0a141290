/*
 * Checks that a device identifier is made in a folder on the first call, read back on the next,
 * and replaced with a warning when its file holds something else.
 */
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;

namespace Pitlane.Engine.Tests.Prefs;

public sealed class DeviceIdentityTests
{
    [Fact]
    public void The_identifier_is_made_once_and_kept_and_a_damaged_one_is_replaced()
    {
        string dir = Directory.CreateTempSubdirectory("pitlane-device-").FullName;
        try
        {
            string first = DeviceIdentity.LoadOrCreate(dir);
            Assert.Matches("^[0-9a-f]{32}$", first);
            Assert.Equal(first, DeviceIdentity.LoadOrCreate(dir));
            // Another folder must get another identifier, so it cannot depend on the machine
            // alone.
            Assert.NotEqual(first, DeviceIdentity.LoadOrCreate(Directory.CreateTempSubdirectory("pitlane-device-other-").FullName));

            File.WriteAllText(Path.Combine(dir, DeviceIdentity.FileName), "not an id\n");
            using var log = new MemoryLogSink();
            string replaced = DeviceIdentity.LoadOrCreate(dir);
            Assert.Matches("^[0-9a-f]{32}$", replaced);
            // The file holds the bare identifier, with no line break after it.
            Assert.Equal(replaced, File.ReadAllText(Path.Combine(dir, DeviceIdentity.FileName)));
            Assert.Equal(1, log.Count(LogLevel.Warning, "is not one the game makes"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
