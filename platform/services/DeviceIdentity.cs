using System.Runtime.InteropServices;

namespace Vallorin.Services;

/// <summary>
/// This machine as the backend knows it: a GUID made once per profile and kept in the profile's data folder in a
/// file only its user may read, the runtime's OS description, and the model "Desktop". A second profile is a second device.
/// </summary>
public sealed record DeviceIdentity(string DeviceId, string Os, string Model)
{
    public const string FileName = "device-id";
    public const string DesktopModel = "Desktop";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The profile's identity, made and saved on first use. A file that holds no GUID is replaced.</summary>
    public static DeviceIdentity LoadOrCreate(string profileFolder)
    {
        Directory.CreateDirectory(profileFolder);
        var path = Path.Combine(profileFolder, FileName);
        var id = Read(path, out var unreadable);
        if (id is null)
        {
            var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
            using (var writer = new StreamWriter(new FileStream(temporary, options)))
            {
                writer.Write(Guid.NewGuid().ToString("D"));
            }
            try
            {
                File.Move(temporary, path, overwrite: unreadable);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another instance of the profile made it first; its id is the profile's.
                File.Delete(temporary);
            }
            id = Read(path, out _) ?? throw new IOException("the device id file of the profile could not be written");
        }
        return new DeviceIdentity(id, RuntimeInformation.OSDescription, DesktopModel);
    }

    private static string? Read(string path, out bool unreadable)
    {
        unreadable = false;
        if (!File.Exists(path)) return null;
        // A copied or restored file may have come with wider permissions: narrow them before it is used again.
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~OwnerOnly) != 0) File.SetUnixFileMode(path, OwnerOnly);
        var text = File.ReadAllText(path).Trim();
        unreadable = !Guid.TryParse(text, out var guid);
        return unreadable ? null : guid.ToString("D");
    }
}
