/*
 * Checks that a PreferenceStore keeps string and integer values across saves, survives damaged or
 * unwritable files, and lets only one open store write a profile. Each test works on a
 * preferences.json in its own temporary folder, usually saving with one store and reading back
 * with a second one built on the same path. The last tests go through a headless host instead,
 * where the static Preferences are saved when the host is disposed. Problems are expected in the
 * log, not as exceptions.
 */
using Vallorin.Engine.Storage;

namespace Vallorin.Engine.Tests;

public sealed class PreferenceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own folder.
    /// It is only a path here; tests that place a file by hand must create the folder first.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vallorin-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog _log = new();

    private string FilePath => Path.Combine(_folder, "preferences.json");

    public void Dispose()
    {
        // A test may end without the folder having been created, and deleting a missing folder
        // would throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void ValuesSurviveASaveAndKeepTheirKind()
    {
        var store = new PreferenceStore(FilePath, _log);
        store.SetString("name", "Åsa 名前 \"quoted\"");
        store.SetInt("volume", -3);
        store.SetInt("both", 1);
        // The same key is set first as an integer and then as a string; the later call decides its
        // kind.
        store.SetString("both", "text now");
        store.Save();

        var loaded = new PreferenceStore(FilePath, _log);
        Assert.Equal("Åsa 名前 \"quoted\"", loaded.GetString("name"));
        Assert.Equal(-3, loaded.GetInt("volume"));
        // Asking for a value as the other kind gives the caller's default, here 42, rather than a
        // conversion or an exception.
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
        // The first file is much longer than the second, so writing over it in place would leave
        // old text behind the new.
        store.SetString("a", new string('x', 10_000));
        store.Save();
        store.DeleteKey("a");
        store.SetInt("b", 2);
        store.Save();
        var loaded = new PreferenceStore(FilePath, _log);
        Assert.False(loaded.HasKey("a"));
        Assert.Equal(2, loaded.GetInt("b"));
    }

    /// <summary>
    /// The cases cover broken syntax, an empty file, a root that is not an object, sections of the
    /// wrong type, repeated keys or sections, and values of the wrong kind. 1.5 is no integer, and
    /// 99999999999 is above the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"a\": \"text\"}}")]
    [InlineData("")]
    [InlineData("{\"ints\": {\"a\": 1, \"a\": 2}}")]
    [InlineData("{\"strings\": {}, \"strings\": {}}")]
    [InlineData("{\"strings\": [\"a\"]}")]
    [InlineData("{\"ints\": 7}")]
    [InlineData("{\"strings\": {\"a\": 1}}")]
    [InlineData("{\"ints\": {\"a\": 1.5}}")]
    [InlineData("{\"ints\": {\"a\": 99999999999}}")]
    [InlineData("\"just text\"")]
    public void CorruptFileIsLoggedAndSetAsideNeverThrown(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, content);

        var store = new PreferenceStore(FilePath, _log);

        Assert.Empty(store.Keys);
        Assert.True(_log.Contains(LogLevel.Error, "unreadable"));
        Assert.False(File.Exists(FilePath));
        // The damaged text is kept unchanged under a new name, which frees the original path for
        // the save below.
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
        // Building the store is what sets the bad file aside; disposing it lets the next store
        // take the profile.
        new PreferenceStore(FilePath, _log).Dispose();
        File.WriteAllText(FilePath, "second bad");
        new PreferenceStore(FilePath, _log).Dispose();
        Assert.Equal("first bad", File.ReadAllText(FilePath + ".corrupt"));
        // The name ".corrupt" is taken by now, so a number is added.
        Assert.Equal("second bad", File.ReadAllText(FilePath + ".corrupt1"));
    }

    [Fact]
    public void SectionsItDoesNotKnowAreKeptAndWrittenBack()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "{\"strings\": {\"a\": \"b\"}, \"later\": {\"x\": [1, {\"y\": null}]}, \"flag\": true}");
        var store = new PreferenceStore(FilePath, _log);
        store.SetInt("n", 3);
        store.Save();

        // Parsing and printing again removes differences in whitespace, so only the structure is
        // compared.
        var written = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(FilePath))!;
        Assert.Equal("{\"x\":[1,{\"y\":null}]}", written["later"]!.ToJsonString());
        Assert.True(written["flag"]!.GetValue<bool>());
        Assert.Equal("b", new PreferenceStore(FilePath, _log).GetString("a"));
    }

    [Fact]
    public void EachSaveWritesItsOwnTemporaryFileAndLeavesNone()
    {
        var first = new PreferenceStore(FilePath, _log);
        first.SetInt("a", 1);
        // A stale temporary file of an older save, as a crash would leave it, neither blocks nor is taken for ours.
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath + ".tmp", "stale");
        // Held open without sharing, so a save that tried to reuse this name would fail.
        using (File.Open(FilePath + ".tmp", FileMode.Open, FileAccess.Read, FileShare.None))
        {
            first.Save();
        }
        Assert.Equal(1, new PreferenceStore(FilePath, _log).GetInt("a"));
        // The stale file is still there and no other temporary file is. Lock files are left out of
        // the comparison.
        Assert.Equal(["preferences.json", "preferences.json.tmp"], Directory.GetFiles(_folder).Select(Path.GetFileName).Where(n => !n!.EndsWith(".lock", StringComparison.Ordinal)).Order());
    }

    [Fact]
    public void ASecondInstanceOnTheProfileIsToldAndWritesNothing()
    {
        using var first = new PreferenceStore(FilePath, _log);
        first.SetInt("a", 1);
        first.Save();
        Assert.True(first.WritesProfile);

        // A separate log, so the warning can only have come from the second store.
        var secondLog = new EngineLog();
        using (var second = new PreferenceStore(FilePath, secondLog))
        {
            Assert.False(second.WritesProfile);
            Assert.True(secondLog.Contains(LogLevel.Warning, "another instance"));
            Assert.Equal(1, second.GetInt("a"));
            second.SetInt("a", 2);
            second.Save();
        }
        // The second store could read the 1 and change its own copy, but its save left the file as
        // it was.
        Assert.Equal(1, ReadBack().GetInt("a"));
        first.SetInt("a", 3);
        first.Save();
        Assert.Equal(3, ReadBack().GetInt("a"));
    }

    /// <summary>
    /// The store is already disposed when the caller gets it, so only values loaded by its
    /// constructor are read. Its own log keeps its messages out of the test's.
    /// </summary>
    private PreferenceStore ReadBack()
    {
        using var store = new PreferenceStore(FilePath, new EngineLog());
        return store;
    }

    /// <summary>
    /// The texts name the cases and also select the setup: the test looks for "is a folder" in
    /// them.
    /// </summary>
    public static TheoryData<string> UnwritableProfiles => new()
    {
        "the preferences file is a folder",
        "the profile folder lies under a file",
    };

    [Theory]
    [MemberData(nameof(UnwritableProfiles))]
    public void AnUnreadableFileOrUnwritableFolderIsLoggedAtStartAndQuitNeverThrown(string profile)
    {
        Directory.CreateDirectory(_folder);
        var dataFolder = _folder;
        if (profile.Contains("is a folder", StringComparison.Ordinal))
        {
            Directory.CreateDirectory(Path.Combine(FilePath, "inside"));
        }
        else
        {
            File.WriteAllText(Path.Combine(_folder, "plain"), "x");
            // A folder cannot be created beneath a plain file, so this data folder can never come
            // into being.
            dataFolder = Path.Combine(_folder, "plain", "profile");
        }

        // Declared outside the block because the save error is only logged while the host is being
        // disposed.
        EngineLog log;
        using (var host = new Headless.HeadlessHost(options: new EngineOptions { DataFolder = dataFolder }))
        {
            log = host.Engine.Log;
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("preferences", StringComparison.Ordinal));
            // Drops the start-up errors, so the check after the block can only match what quitting
            // logged.
            log.Clear();
            Preferences.SetInt("soundOn", 0);
        }
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("not saved", StringComparison.Ordinal));
        // Whatever stood in the way must still be there: the folder with its content, or the plain
        // file.
        Assert.True(dataFolder == _folder ? Directory.Exists(Path.Combine(FilePath, "inside")) : File.Exists(Path.Combine(_folder, "plain")));
    }

    [Fact]
    public void EngineSavesDirtyPreferencesAtTheEndOfPlay()
    {
        using (var host = new Headless.HeadlessHost(options: new EngineOptions { DataFolder = _folder }))
        {
            Preferences.SetInt("soundOn", 0);
        }
        // The default is 1, so reading 0 proves that the value reached the file without an
        // explicit save.
        Assert.Equal(0, new PreferenceStore(FilePath, _log).GetInt("soundOn", 1));
    }
}
