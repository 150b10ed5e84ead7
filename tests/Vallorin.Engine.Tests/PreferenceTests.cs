using Vallorin.Engine.Storage;

namespace Vallorin.Engine.Tests;

public sealed class PreferenceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vallorin-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog _log = new();

    private string FilePath => Path.Combine(_folder, "preferences.json");

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void ValuesSurviveASaveAndKeepTheirKind()
    {
        var store = new PreferenceStore(FilePath, _log);
        store.SetString("name", "Åsa 名前 \"quoted\"");
        store.SetInt("volume", -3);
        store.SetInt("both", 1);
        store.SetString("both", "text now");
        store.Save();

        var loaded = new PreferenceStore(FilePath, _log);
        Assert.Equal("Åsa 名前 \"quoted\"", loaded.GetString("name"));
        Assert.Equal(-3, loaded.GetInt("volume"));
        Assert.Equal(42, loaded.GetInt("name", 42));
        Assert.Equal("fallback", loaded.GetString("volume", "fallback"));
        Assert.Equal("text now", loaded.GetString("both"));
        Assert.False(loaded.HasKey("missing"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void SaveReplacesTheFileWhole()
    {
        var store = new PreferenceStore(FilePath, _log);
        store.SetString("a", new string('x', 10_000));
        store.Save();
        store.DeleteKey("a");
        store.SetInt("b", 2);
        store.Save();
        var loaded = new PreferenceStore(FilePath, _log);
        Assert.False(loaded.HasKey("a"));
        Assert.Equal(2, loaded.GetInt("b"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"a\": \"text\"}}")]
    [InlineData("")]
    public void CorruptFileIsLoggedAndSetAsideNeverThrown(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, content);

        var store = new PreferenceStore(FilePath, _log);

        Assert.Empty(store.Keys);
        Assert.True(_log.Contains(LogLevel.Error, "unreadable"));
        Assert.False(File.Exists(FilePath));
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(1, new PreferenceStore(FilePath, _log).GetInt("fresh"));
    }

    [Fact]
    public void SecondCorruptFileDoesNotOverwriteTheFirstOneSetAside()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "first bad");
        _ = new PreferenceStore(FilePath, _log);
        File.WriteAllText(FilePath, "second bad");
        _ = new PreferenceStore(FilePath, _log);
        Assert.Equal("first bad", File.ReadAllText(FilePath + ".corrupt"));
        Assert.Equal("second bad", File.ReadAllText(FilePath + ".corrupt1"));
    }

    [Fact]
    public void EngineSavesDirtyPreferencesAtTheEndOfPlay()
    {
        using (var host = new Headless.HeadlessHost(options: new EngineOptions { DataFolder = _folder }))
        {
            Preferences.SetInt("soundOn", 0);
        }
        Assert.Equal(0, new PreferenceStore(FilePath, _log).GetInt("soundOn", 1));
    }
}
