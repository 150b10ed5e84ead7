/*
 * Checks the shared value variables: change notices, saving to preferences and to the pending
 * cloud queue, remembering and restoring, and references that hold a constant or point at a
 * variable. A persisted variable finds its stored value under a key made from a fixed prefix and
 * its name, so tests seed or inspect Preferences with that key. Each test's own headless host
 * supplies the clock, log and scenes. The last test ties the parts together by letting a scene
 * component remember and restore variables for a whole session.
 */
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Framework.Save;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;

namespace Vallorin.Client.Tests;

public sealed class ValueVariableTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Writes are not compared with the current value: the second true counts as a change for the
    /// event, the channel and the save queue alike.
    /// </summary>
    [Fact]
    public void Setting_the_same_value_notifies_raises_and_saves_again()
    {
        var channel = new VoidEventChannel();
        var raised = 0;
        channel.Register(() => raised++);
        var variable = new BoolVariable { name = "flag", shouldPersist = true, OnChangedEventChannel = channel };
        var changed = 0;
        variable.OnChanged += () => changed++;

        variable.Value = true;
        variable.Value = true;

        Assert.Equal(2, changed);
        Assert.Equal(2, raised);
        Assert.Equal(2, SaveData.PendingSaveQueue.Count);
    }

    [Fact]
    public void A_persisted_bool_reads_its_default_and_stores_an_integer_stamp_and_cloud_entry()
    {
        // The stamp written on save comes from the host's clock, so fixing it makes the text below
        // exact.
        _host.Clock.UtcNow = new DateTime(2025, 3, 7, 14, 5, 9, DateTimeKind.Utc);
        var variable = new BoolVariable { name = "isSoundEnabled", shouldPersist = true, defaultPersistentValue = true };
        // Preferences match keys by exact text, so this spelling must agree with the prefix the
        // variables use.
        const string key = "persistant_variable_isSoundEnabled";

        Assert.True(variable.Value);
        variable.Value = false;

        // The fallback of -1 tells a stored 0 apart from a missing entry.
        Assert.Equal(0, Preferences.GetInt(key, -1));
        Assert.Equal(new PendingSaveData("int_" + key, "0"), Assert.Single(SaveData.PendingSaveQueue));
        Assert.Equal("03/07/2025 14:05:09", Preferences.GetString(key + "_time"));
    }

    /// <summary>
    /// The default is true, so the false results for 0, 2 and -1 prove that a stored number is used
    /// and not replaced by the default.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_one_reads_as_true(int stored, bool expected)
    {
        Preferences.SetInt("persistant_variable_setting", stored);
        var variable = new BoolVariable { name = "setting", shouldPersist = true, defaultPersistentValue = true };

        Assert.Equal(expected, variable.Value);
    }

    [Fact]
    public void A_persisted_string_with_nothing_stored_reads_no_value_and_never_logs_its_value()
    {
        var variable = new StringVariable { name = "playerId", shouldPersist = true };

        Assert.Null(variable.Value);
        variable.Value = "secret-id-42";
        // A second variable with the same name shares the key but not the memory, so it has to
        // read the value from preferences.
        var reread = new StringVariable { name = "playerId", shouldPersist = true };

        Assert.Equal("secret-id-42", reread.Value);
        Assert.True(_host.Engine.Log.Contains(LogLevel.Message, "Load: persistant_variable_playerId"));
        // The load is logged by key alone; a log line that added the value would break this.
        Assert.DoesNotContain(_host.Engine.Log.Entries, e => e.Text.Contains("secret-id-42"));
    }

    /// <summary>
    /// The first read must not load "stored" over the newer value.
    /// </summary>
    [Fact]
    public void A_write_before_the_first_read_still_loads_and_reads_back_what_was_saved()
    {
        Preferences.SetString("persistant_variable_name", "stored");
        var variable = new StringVariable { name = "name", shouldPersist = true };

        variable.Value = "written";

        Assert.Equal("written", variable.Value);
    }

    [Fact]
    public void Restore_puts_back_the_remembered_value_without_notifying()
    {
        // The value starts from InitialValue, which is why the restore below gives 3.
        var variable = new IntVariable { name = "count", InitialValue = 3 };
        variable.RememberValue();
        variable.Value = 4;
        variable.Value = 5;
        var changed = 0;
        // Subscribed after the writes of 4 and 5, so the count covers the restore alone.
        variable.OnChanged += () => changed++;

        variable.RestoreValue();

        Assert.Equal(3, variable.Value);
        Assert.Equal(0, changed);
    }

    [Fact]
    public void Number_variables_cannot_persist()
    {
        Assert.Throws<NotSupportedException>(() => new IntVariable { name = "i" }.Save());
        Assert.Throws<NotSupportedException>(() => new FloatVariable { name = "f" }.Load());
    }

    /// <summary>
    /// Writing through a reference to a variable changes the variable and raises its event; writing
    /// a constant reference replaces just its own text.
    /// </summary>
    [Fact]
    public void A_string_reference_reads_its_constant_or_goes_through_its_variable()
    {
        var constant = new StringReference("fixed");
        var variable = new StringVariable { name = "shared" };
        var notified = 0;
        variable.OnChanged += () => notified++;
        var shared = new StringReference(variable);

        shared.Value = "through";
        constant.Value = "replaced";

        Assert.Equal("replaced", constant.Value);
        Assert.Equal("through", variable.Value);
        Assert.Equal(1, notified);
    }

    [Fact]
    public void The_play_end_reset_remembers_at_start_and_on_scene_loads_and_restores_on_destroy()
    {
        var early = new IntVariable { name = "early", InitialValue = 1 };
        var kept = new IntVariable { name = "kept", InitialValue = 9, shouldResetWhenSessionEnds = false };
        var reset = new GameObject("Reset").AddComponent<VariablesResetWithSession>();
        // Created after the reset component, so this variable tests that later ones are picked up
        // too.
        var late = new IntVariable { name = "late", InitialValue = 2 };
        _host.Engine.Scenes.Register("Next", _ => { });
        SceneManager.LoadSceneAsync("Next");
        // The scene load completes in this step, before the values change, so 1 and 2 are what
        // gets remembered.
        _host.Step();
        early.Value = 10;
        late.Value = 20;
        kept.Value = 90;

        EngineObject.Destroy(reset.gameObject);
        _host.Step();

        // The kept variable opted out of the reset, so it is missing from the list and still holds
        // 90 at the end.
        Assert.Equal([early, late], reset.allResettables);
        Assert.Equal((1, 2, 90), (early.Value, late.Value, kept.Value));
    }
}
