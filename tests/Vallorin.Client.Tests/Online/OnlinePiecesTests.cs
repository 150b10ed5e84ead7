/*
 * Checks small parts of the login one at a time, with literal inputs and no server. xUnit builds
 * the class anew for each test, so each has its own HeadlessHost and an engine log that starts
 * fresh. Several tests use that log as evidence, requiring it to be empty or to hold one expected
 * error. Tests that work with resources or engine objects first make the host's engine current and
 * register what they need.
 */
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Online;
using Vallorin.Services;
using Vallorin.Tests.Shared;

namespace Vallorin.Client.Tests.Online;

/// <summary>The login's pieces that need no server: name presenters, the rename count, the metrics filter, the option files.</summary>
public sealed class OnlinePiecesTests : IDisposable
{
    private readonly HeadlessHost _host = new(options: new EngineOptions { ContentRoot = Repository.Content });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Four digits at the end are the tag: "Ada1234" becomes "Ada#1234" in full and "Ada" in short.
    /// A name of nothing but a tag leaves an empty short name, a name without one is unchanged, and
    /// null stays null.
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData("", "", "")]
    [InlineData("Guest0042", "Guest#0042", "Guest")]
    [InlineData("Ada1234", "Ada#1234", "Ada")]
    [InlineData("1234", "#1234", "")]
    [InlineData("abc", "abc", "abc")]
    public void Display_names_show_their_tag_after_a_hash_or_not_at_all(string? stored, string? tagged, string? simple)
    {
        Assert.Equal(tagged, BackendExtensions.BackendDisplayNamePresenter(stored));
        Assert.Equal(simple, BackendExtensions.BackendDisplayNameSimplePresenter(stored));
    }

    /// <summary>
    /// Only a missing record grants the one rename; unreadable or empty text counts as 0, so
    /// damaged data gives nothing away. A negative number is returned as it is, not raised to 0.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData("3", 3)]
    [InlineData("0", 0)]
    [InlineData("-2", -2)]
    [InlineData("abc", 0)]
    [InlineData("", 0)]
    public void The_renames_left_are_one_when_unset_and_none_when_unreadable(string? stored, int left)
    {
        var data = new Dictionary<string, UserDataRecord>(StringComparer.Ordinal);
        // The null row leaves the key out altogether instead of storing a record without a value.
        if (stored != null) data[SetUsername.RenameCounterKey] = new UserDataRecord(stored, default);
        Assert.Equal(left, SetUsername.ChangesLeft(data));
    }

    [Fact]
    public void The_metrics_sink_keeps_only_text_long_and_double_parameters_in_order()
    {
        // One entry for each type in question. The int, ulong, float and bool are dropped rather
        // than converted, so a caller must pass a long or a double for a number to arrive.
        var parameters = new Dictionary<string, object>
        {
            ["seconds"] = 12,
            ["size"] = 4096L,
            ["id"] = 123456789012345678UL,
            ["name"] = "Archer",
            ["ratio"] = 0.5,
            ["ratio32"] = 0.5f,
            ["won"] = true,
        };
        Assert.Equal([new("size", 4096L), new("name", "Archer"), new("ratio", 0.5)], MetricsTracker.ToParams(parameters));
        // When nothing qualifies, the result is an empty list.
        Assert.Empty(MetricsTracker.ToParams(new Dictionary<string, object> { ["a"] = 1, ["b"] = 2 }));
    }

    [Fact]
    public void A_failing_sink_stops_neither_the_sinks_after_it_nor_the_caller()
    {
        var tracker = new EventTracker();
        var metrics = new List<string>();
        // The order matters: the sink that throws stands before the recording one, so a recorded
        // name proves that tracking went on. The throwing one at the end shows that its exception
        // does not reach the caller either.
        tracker.AddSink(new EngineTracker(new ThrowingSink()));
        tracker.AddSink(new BackendTracker(() => null));
        tracker.AddSink(new MetricsTracker((name, _) => metrics.Add(name)));
        tracker.AddSink(new MetricsTracker((_, _) => throw new InvalidOperationException("metrics are down")));

        tracker.Track("login_fail");

        Assert.Equal(["login_fail"], metrics);
        // The failures are also swallowed silently, leaving nothing in the engine log.
        Assert.Empty(_host.Engine.Log.Entries);
    }

    private sealed class ThrowingSink : IAnalyticsSink
    {
        public void Track(string eventName, IReadOnlyDictionary<string, object>? parameters) => throw new InvalidOperationException("no analytics here");
    }

    [Fact]
    public void The_shipped_login_options_are_the_offered_e_mail_one_and_the_hidden_games_service_one()
    {
        using var current = _host.Engine.MakeCurrent();
        LoginOptionAssets.RegisterResources(_host.Engine);
        var options = Resources.LoadAll<LoginOption>(LoginOptionAssets.ResourceFolder);
        // The order is part of the check, since the lines below pick the options by index.
        Assert.Equal([typeof(EmailLoginOption), typeof(GamesServiceLoginOption)], options.Select(o => o.GetType()));
        Assert.Equal([true, false], options.Select(o => o.platforms.IsValid()));
        // It must be the same instance, not an equal one: a listener on the shared asset would not
        // hear an event raised on another.
        Assert.Same(BackendAssets.Current.openEmailAccountView, ((EmailLoginOption)options[0]).initiateLogin);
        // Empty at this point, so the single error counted at the end must come from the calls on
        // the hidden option.
        Assert.Empty(_host.Engine.Log.Entries);

        var linked = new List<bool>();
        // The answer arrives through a callback; collecting it in a list shows that it came
        // exactly once and was false.
        options[1].IsLinked(linked.Add);
        options[1].InitiateLogin();
        Assert.Equal([false], linked);
        Assert.Single(_host.Engine.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Each row from the third on spoils a single field, so the message can be tied to it. The guid
    /// must be text: the number 1 fails for its type, while "-1" is text but fails as a value.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "the top level must be an object")]
    [InlineData("""{"$type":"FaxLoginOption","$guid":"1","title":"x","platforms":{}}""", "field '$type' names no login option")]
    [InlineData("""{"$type":"EmailLoginOption","$guid":1,"title":"x","platforms":{}}""", "field '$guid' must be text")]
    [InlineData("""{"$type":"EmailLoginOption","$guid":"-1","title":"x","platforms":{}}""", "field '$guid' must be a 64-bit decimal string")]
    [InlineData("""{"$type":"EmailLoginOption","$guid":"1","platforms":{}}""", "field 'title' must be text")]
    [InlineData("""{"$type":"EmailLoginOption","$guid":"1","title":"x"}""", "field 'platforms' must be an object")]
    [InlineData("""{"$type":"EmailLoginOption","$guid":"1","title":"x","platforms":{"GamesService":"yes"}}""", "field 'platforms.GamesService' must be true or false")]
    public void A_malformed_option_file_is_refused_naming_the_file_and_field(string json, string why)
    {
        using var current = _host.Engine.MakeCurrent();
        // The path only labels the error, as the JSON is passed in directly; no such file has to
        // exist.
        var refused = Assert.Throws<InvalidDataException>(() => LoginOptionAssets.Parse(json, "Data/Logins/Bad.json"));
        Assert.StartsWith("Data/Logins/Bad.json: ", refused.Message, StringComparison.Ordinal);
        Assert.Contains(why, refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_new_user_names_differ_and_have_19_hexadecimal_digits()
    {
        var first = AddUsernamePasswordBackendView.NewUsername();
        var second = AddUsernamePasswordBackendView.NewUsername();
        Assert.NotEqual(first, second);
        // Both names must be 19 characters long with lower-case letters only; a capital A to F
        // would fail.
        Assert.All(new[] { first, second }, n => Assert.Matches("^[0-9a-f]{19}$", n));
    }

    [Fact]
    public void Without_a_session_the_views_refuse_at_once_and_the_e_mail_option_reads_as_not_linked()
    {
        using var current = _host.Engine.MakeCurrent();
        Vallorin.Client.ShellTemplates.RegisterResources(_host.Engine);
        var linked = new List<bool>();
        // This host never ran OnlineBoot.Start, so there is no session. Nothing steps it before
        // the checks either, so the answer and both refusals must come within the calls
        // themselves.
        DataAsset.CreateInstance<EmailLoginOption>().IsLinked(linked.Add);
        new GameObject("Rename").AddComponent<SetUsername>().SetUsernameButton();
        new GameObject("Add").AddComponent<AddUsernamePasswordBackendView>().CreateAccount();

        Assert.Equal([false], linked);
        // The popups are compared in sequence, rename first and account second, so swapping the
        // two calls above would break the match.
        Assert.Equal([SetUsername.NotLoggedInText, AddUsernamePasswordBackendView.NotConnectedText],
            EngineObject.FindObjectsOfType<Vallorin.Menu.NotificationPopup>().Select(p => p.text!.text));
    }
}
