/*
 * Checks the version comparison on its own, then the update notice it leads to in the main menu.
 * The second test stores a published version on a login server, boots the client, logs in and
 * steps until the menu scene is active before it looks for the notice.
 */
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;

namespace Vallorin.Client.Tests.Online;

/// <summary>The menus bring the match services, whose runner driver is process-wide: one at a time with the match tests.</summary>
[Collection(MatchCollection.Name)]
public sealed class VersionCheckTests
{
    /// <summary>
    /// Parts are compared as numbers from the left: in 1.3.0 against 1.2.5 the 3 beats the 2, and
    /// the last part no longer counts. A missing part gives false and an error in the log; a part
    /// that is no number, or is too large for an int, gives false without one.
    /// </summary>
    [Theory]
    [InlineData("1.3.0", "1.2.5", true, null)]
    [InlineData("1.2.9", "1.3.5", false, null)]
    [InlineData("1.2.5", "1.2.5", false, null)]
    [InlineData("2.0.0", "1.99.99", true, null)]
    [InlineData("1.2", "1.2.5", false, "Version string broken: 1.2")]
    [InlineData("1.x.0", "1.2.5", false, null)]
    [InlineData("1.2.99999999999", "1.2.5", false, null)]
    public void The_published_version_is_newer_only_by_its_first_differing_part(string published, string running, bool newer, string? logged)
    {
        using var host = new HeadlessHost();
        Assert.Equal(newer, VersionCheckerPanel.IsNewer(published, running));
        if (logged is null) Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Level == LogLevel.Error);
        else Assert.True(host.Engine.Log.Contains(LogLevel.Error, logged));
    }

    /// <summary>
    /// The two rows place the running version at 0.1.0 or above and below 0.2.0.
    /// </summary>
    [Theory]
    [InlineData("0.2.0", true)]
    [InlineData("0.1.0", false)]
    public void The_menu_shows_the_update_notice_once_a_newer_version_is_published(string published, bool shown)
    {
        using var profiles = new Profiles();
        using var server = new LoginServer();
        LoginServer.Run(() => server.Host.Store.SetTitleDataAsync(Client.VersionPanel.VersionKey, published, 0));
        using var game = new GameInstance(server.Address, profiles["A"]);
        ClientBoot.Register(game.Host.Engine);
        ClientBoot.OpenFirstScene(game.Host.Engine);
        game.LogIn();
        Assert.True(game.Host.StepUntil(() => game.With(() => SceneManager.ActiveScene.Name) == MainMenuScene.Name, 100));
        // The result is not asserted, since in the row without a notice this wait is meant to run
        // out.
        game.Host.StepUntil(() => game.With(() => GameObject.Find(MainMenuScene.UpdateNotice)?.activeInHierarchy == true), 100);

        var notice = game.With(() => GameObject.Find(MainMenuScene.UpdateNotice));
        Assert.Equal(shown, notice is { activeInHierarchy: true });
        if (shown) Assert.Equal("Version 0.2.0 is available. Please update.", game.With(() => notice!.GetComponentInChildren<Text>()!.text));
    }
}
