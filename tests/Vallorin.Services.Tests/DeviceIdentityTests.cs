/*
 * Runs DeviceIdentity.LoadOrCreate on real files below a temporary directory. The test framework
 * builds a new instance for each test, so each gets its own root, which Dispose removes with
 * everything in it.
 */
namespace Vallorin.Services.Tests;

/// <summary>The profile's device id: made once, kept in a file only its user may read, one per profile.</summary>
public sealed class DeviceIdentityTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("vallorin-device-").FullName;

    [Fact]
    public void The_id_is_made_once_per_profile_and_only_its_user_reads_the_file()
    {
        var profile = Path.Combine(_root, "default");
        var made = DeviceIdentity.LoadOrCreate(profile);
        var again = DeviceIdentity.LoadOrCreate(profile);
        var second = DeviceIdentity.LoadOrCreate(Path.Combine(_root, "second"));

        Assert.True(Guid.TryParse(made.DeviceId, out _));
        Assert.Equal(made, again);
        Assert.NotEqual(made.DeviceId, second.DeviceId);
        Assert.Equal("Desktop", made.Model);
        Assert.False(string.IsNullOrEmpty(made.Os));
        // Unix file modes do not exist on Windows, so the permission checks run only elsewhere.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(profile, DeviceIdentity.FileName)));
        }
        // Nothing but the id file may remain in the profile, such as a leftover temporary file.
        Assert.Single(Directory.GetFiles(profile));
    }

    [Fact]
    public void A_widened_file_is_narrowed_and_a_damaged_one_replaced()
    {
        var profile = Path.Combine(_root, "kept");
        var made = DeviceIdentity.LoadOrCreate(profile);
        var path = Path.Combine(profile, DeviceIdentity.FileName);
        if (!OperatingSystem.IsWindows())
        {
            // Adds read access for group and others. The next load must return the same identity
            // and also take those two bits away again.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            Assert.Equal(made, DeviceIdentity.LoadOrCreate(profile));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }

        File.WriteAllText(path, "not a guid");
        var replaced = DeviceIdentity.LoadOrCreate(profile);

        Assert.NotEqual(made.DeviceId, replaced.DeviceId);
        // Loading once more shows that the replacement was written to disk and not just returned.
        Assert.Equal(replaced, DeviceIdentity.LoadOrCreate(profile));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
