using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vallorin.Engine;

/// <summary>Facts about the running program and the few things it asks of the operating system.</summary>
public static class Application
{
    public static string version => Engine.Current.Options.Version;

    /// <summary>The profile's data folder.</summary>
    public static string persistentDataPath => Engine.Current.Options.DataFolder ?? Path.Combine(Path.GetTempPath(), "vallorin");

    public static bool isEditor => false;

    public static bool isPlaying => Engine.CurrentOrNull != null;

    /// <summary>Unknown on the desktop.</summary>
    public static float batteryLevel => -1f;

    public static string operatingSystem => RuntimeInformation.OSDescription;

    public static string deviceModel => RuntimeInformation.OSArchitecture.ToString();

    /// <summary>A random identifier made on first use and kept in the preferences of this profile.</summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            const string key = "engine_device_id";
            var prefs = Engine.Current.Preferences;
            if (!prefs.HasKey(key)) prefs.SetString(key, Guid.NewGuid().ToString("N"));
            return prefs.GetString(key);
        }
    }

    public static int targetFrameRate
    {
        get => Engine.Current.Backend.Window.TargetFrameRate;
        set => Engine.Current.Backend.Window.TargetFrameRate = value;
    }

    public static void Quit() => Engine.Current.QuitRequested = true;

    /// <summary>Opens an http or https address in the browser; anything else is refused and logged.</summary>
    public static void OpenURL(string url)
    {
        var engine = Engine.Current;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            engine.Log.Write(LogLevel.Warning, $"refused to open '{url}': only http and https addresses are opened");
            return;
        }
        if (engine.Options.UrlOpener is { } opener)
        {
            opener(uri);
            return;
        }
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            engine.Log.Write(LogLevel.Warning, $"could not open '{uri}': {e.Message}");
        }
    }
}
