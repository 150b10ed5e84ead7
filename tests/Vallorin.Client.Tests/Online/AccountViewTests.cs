/*
 * Plays through the account screen with game instances that talk to a running LoginServer. A test
 * logs a profile in, loads the account scene, fills the input fields, calls a view's action and
 * steps frames until the answer has arrived, then checks toasts, panels, player ids, logs or
 * request bodies. Each profile stands for one device, so two profiles begin as two accounts, and
 * starting a profile again keeps its device id. Games started in a test are kept in a list so that
 * they can be disposed before the server and the profiles they use.
 */
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Online;

namespace Vallorin.Client.Tests.Online;

/// <summary>The account screen against a real server: the e-mail views, the login options and the rename.</summary>
public sealed class AccountViewTests : IDisposable
{
    private const string Email = "ada@example.org";
    private const string Password = "correct horse battery";

    private readonly LoginServer _server = new();
    private readonly Profiles _profiles = new();
    private readonly List<GameInstance> _games = [];

    public void Dispose()
    {
        // Games go first, while the server they are connected to and the profile data they use
        // still exist.
        foreach (var game in _games) game.Dispose();
        _server.Dispose();
        _profiles.Dispose();
    }

    private GameInstance StartOnAccountScreen(string profile)
    {
        var game = new GameInstance(_server.Address, _profiles[profile]);
        _games.Add(game);
        game.LogIn();
        game.With(() => game.Host.Engine.Scenes.LoadSceneAsync(AccountScene.Name));
        // Loading only starts with the call above; frames must run to finish it. A scene that is
        // not found yet gives null, which counts as not loaded.
        Assert.True(game.Host.StepUntil(() => game.With(() => SceneManager.GetSceneByName(AccountScene.Name)?.IsLoaded == true)));
        game.Host.Step(3);
        return game;
    }

    /// <summary>
    /// The views start out hidden, so inactive objects are searched too. Single also fails the test
    /// if the scene holds none or more than one.
    /// </summary>
    private static T Find<T>(GameInstance game) where T : Component =>
        game.With(() => EngineObject.FindObjectsOfType<T>(includeInactive: true).Single());

    private static void Type(GameInstance game, InputField? field, string text) => game.With(() => field!.text = text);

    /// <summary>
    /// Works only for an account that has no credentials yet, because it expects the panel for that
    /// case. It does not check that the server accepted them; callers do that.
    /// </summary>
    private static void AddCredentials(GameInstance game, string email, string password)
    {
        game.With(() => game.Assets.openEmailAccountView.Raise());
        // These frames let the view ask the server about the account and choose its panel.
        game.Host.Step(3);
        var view = Find<AddUsernamePasswordBackendView>(game);
        Assert.True(view.doesNotHaveAccount!.activeSelf);
        Type(game, view.emailField, email);
        Type(game, view.passwordField, password);
        game.With(view.CreateAccount);
        game.Host.Step(3);
    }

    [Fact]
    public void The_e_mail_login_moves_this_device_to_the_account_that_has_the_address()
    {
        var a = StartOnAccountScreen("A");
        // The extra spaces around the address and after the password are there to be trimmed; B
        // logs in below without them.
        AddCredentials(a, " " + Email + " ", Password + " ");
        Assert.Contains(AddUsernamePasswordBackendView.AddedText, a.Toasts());
        Assert.False(Find<AddUsernamePasswordBackendView>(a).gameObject.activeSelf);

        var b = StartOnAccountScreen("B");
        Assert.NotEqual(a.PlayerId, b.PlayerId);
        var login = Find<LoginWithBackendView>(b);
        b.With(() => login.gameObject.SetActive(true));
        // The address and password were stored trimmed.
        Type(b, login.emailField, Email);
        Type(b, login.passwordField, Password);
        b.With(login.Login);
        // The player id alone is not enough: B must have switched to A's account and be connected
        // again, within 100 frames.
        Assert.True(b.Host.StepUntil(() => b.PlayerId == a.PlayerId && b.Connected, 100));
        Assert.False(login.gameObject.activeSelf);
        Assert.Equal(a.DisplayName, b.DisplayName);

        // From now on B's own device login lands in A's account.
        var device = b.Device;
        // Taken off the list because it is disposed here, which keeps Dispose from doing it a
        // second time.
        _games.Remove(b);
        b.Dispose();
        var again = new GameInstance(_server.Address, _profiles["B"]);
        _games.Add(again);
        // The same profile yields the same device id, so reaching A's account below is due to the
        // server's link and not to a new device.
        Assert.Equal(device.DeviceId, again.Device.DeviceId);
        Assert.Equal(a.PlayerId, again.LogIn());

        foreach (var game in new[] { a, again })
        {
            // The address is searched for in any letter case, the password and device id exactly
            // as they are.
            Assert.DoesNotContain(game.Log(), l => l.Contains(Email, StringComparison.OrdinalIgnoreCase) || l.Contains(Password, StringComparison.Ordinal) || l.Contains(game.Device.DeviceId, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_wrong_password_is_toasted_with_the_server_s_message_and_changes_nothing()
    {
        var a = StartOnAccountScreen("A");
        AddCredentials(a, Email, Password);
        var b = StartOnAccountScreen("B");
        var own = b.PlayerId;
        var login = Find<LoginWithBackendView>(b);
        b.With(() => login.gameObject.SetActive(true));
        Type(b, login.emailField, Email);
        Type(b, login.passwordField, "wrong");

        b.With(login.Login);
        b.Host.Step(3);

        // Exactly one toast, the view left open for another try, and B still on its own account.
        Assert.Single(b.Toasts());
        Assert.True(login.gameObject.activeSelf);
        Assert.Equal(own, b.PlayerId);
    }

    [Fact]
    public void The_e_mail_view_shows_which_panel_fits_the_account_and_the_options_list_only_the_e_mail_option()
    {
        var a = StartOnAccountScreen("A");
        // Inactive cards are left out, so the one remaining is the one the player sees.
        var cards = a.With(() => EngineObject.FindObjectsOfType<LoginOptionItem>(includeInactive: true).Where(c => c.gameObject.activeSelf).ToArray());
        var card = Assert.Single(cards);
        Assert.Equal("E-mail and password", card.text!.text);
        Assert.False(card.isLoggedIn!.activeSelf);

        AddCredentials(a, Email, Password);
        a.With(() => a.Assets.openEmailAccountView.Raise());
        a.Host.Step(3);
        var view = Find<AddUsernamePasswordBackendView>(a);
        Assert.True(view.alreadyHasAccount!.activeSelf);
        Assert.False(view.doesNotHaveAccount!.activeSelf);

        // Adding a second address is refused with the server's message.
        a.With(() => view.CreateAccount());
        a.Host.Step(3);
        // One toast is from the successful adding, the other from this refusal.
        Assert.Equal(2, a.Toasts().Length);

        // A fresh list now shows the option as linked, dimmed.
        a.With(() => a.Host.Engine.Scenes.UnloadSceneAsync(AccountScene.Name));
        // The old scene must be gone before loading again, or the wait below would be satisfied by
        // the scene that is still loaded.
        Assert.True(a.Host.StepUntil(() => a.With(() => SceneManager.GetSceneByName(AccountScene.Name) is null)));
        a.With(() => a.Host.Engine.Scenes.LoadSceneAsync(AccountScene.Name));
        Assert.True(a.Host.StepUntil(() => a.With(() => SceneManager.GetSceneByName(AccountScene.Name)?.IsLoaded == true)));
        a.Host.Step(3);
        Assert.Contains(a.With(() => EngineObject.FindObjectsOfType<LoginOptionItem>(includeInactive: true)), c => c.gameObject.activeInHierarchy && c.isLoggedIn!.activeSelf && c.canvasGroupNotLoggedIn!.alpha == LoginOptionItem.LinkedAlpha);
    }

    [Fact]
    public void A_guest_renames_once_and_is_then_told_that_no_change_remains()
    {
        var a = StartOnAccountScreen("A");
        var rename = Find<SetUsername>(a);
        Assert.Equal("Guest", rename.newUsernameText!.text);
        // Filtered by scene, because a label of the same type may exist outside the account
        // screen.
        var label = a.With(() => EngineObject.FindObjectsOfType<UsernameText>(includeInactive: true).First(t => t.gameObject.scene.Name == AccountScene.Name));
        // The last four characters of the display name are its suffix, and the label sets them
        // off: a name ending in 1234 is shown as Guest#1234.
        Assert.Equal("Guest#" + a.DisplayName![^4..], label.GetComponent<Text>()!.text);

        Type(a, rename.newUsernameText, "Ada");
        a.With(rename.SetUsernameButton);
        a.Host.Step(4);
        Assert.StartsWith("Ada", a.DisplayName, StringComparison.Ordinal);
        // Three letters of the chosen name and the four-character suffix.
        Assert.Equal(7, a.DisplayName!.Length);
        Assert.Equal("Successfully set username to " + a.DisplayName, rename.outputText!.text);
        Assert.Equal("Ada#" + a.DisplayName[^4..], label.GetComponent<Text>()!.text);

        Type(a, rename.newUsernameText, "Bea");
        a.With(rename.SetUsernameButton);
        a.Host.Step(4);
        // This is the only toast of the test, as the successful rename was reported in the output
        // text instead.
        Assert.Equal([SetUsername.NoChangesText], a.Toasts());
        Assert.StartsWith("Ada", a.DisplayName, StringComparison.Ordinal);
    }

    [Fact]
    public void The_e_mail_view_shows_neither_panel_when_the_account_cannot_be_read()
    {
        var a = StartOnAccountScreen("A");
        // Stopped only after the login and the scene load, so what fails is the account query made
        // when the view opens.
        _server.Stop();
        a.With(() => a.Assets.openEmailAccountView.Raise());
        a.Host.Step(5);
        var view = Find<AddUsernamePasswordBackendView>(a);
        Assert.True(view.gameObject.activeSelf);
        Assert.False(view.alreadyHasAccount!.activeSelf);
        Assert.False(view.doesNotHaveAccount!.activeSelf);
        Assert.Contains(a.Log(), l => l.StartsWith("Error: Unreachable (1)", StringComparison.Ordinal));
    }

    [Fact]
    public void The_address_goes_trimmed_when_added_and_as_typed_when_asking_for_a_recovery()
    {
        var a = StartOnAccountScreen("A");
        AddCredentials(a, Email + " ", Password);
        var reset = Find<ResetPasswordView>(a);
        a.With(() => reset.gameObject.SetActive(true));
        Type(a, reset.emailField, Email + " ");
        a.With(reset.Reset);
        a.Host.Step(3);

        // The closing quote directly after the address proves it was trimmed; in the recovery body
        // below a space stands before that quote.
        Assert.Contains(a.Bodies, r => r.Path == "/api/account/credentials" && r.Body.Contains($"\"email\":\"{Email}\"", StringComparison.Ordinal));
        Assert.Contains(a.Bodies, r => r.Path == "/api/account/recovery" && r.Body.Contains($"\"email\":\"{Email} \"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_recovery_request_is_answered_without_any_mail()
    {
        var a = StartOnAccountScreen("A");
        AddCredentials(a, Email, Password);
        var reset = Find<ResetPasswordView>(a);
        a.With(() => reset.gameObject.SetActive(true));
        Type(a, reset.emailField, Email);
        a.With(reset.Reset);
        a.Host.Step(3);
        Assert.Contains(ResetPasswordView.SentText, a.Toasts());
        // An accepted request closes the view, whereas a refused login leaves its view open.
        Assert.False(reset.gameObject.activeSelf);
    }
}
