/*
 * Tests the overlays' rules without a match. The cast mark runs as a component on a small host
 * that the constructor makes current and Dispose releases, while the vault's text and threshold
 * are checked as plain static calls.
 */
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Hud;

namespace Vallorin.Client.Tests.Hud;

/// <summary>The card overlays' rules: the cast mark's ten seconds, the vault's income text and its gold threshold.</summary>
public sealed class SlotCardOverlayTests : IDisposable
{
    private readonly HeadlessHost _host = new(320, 200);
    private readonly IDisposable _current;

    public SlotCardOverlayTests() => _current = _host.Engine.MakeCurrent();

    public void Dispose()
    {
        // Released in reverse order of creation: the engine stops being current before its host
        // goes.
        _current.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Each_cast_shows_the_mark_and_the_first_hide_due_hides_it()
    {
        var effect = new GameObject("Overlay").AddComponent<HudInfoEffect>();
        effect.cast = new GameObject("Cast");
        effect.cast.transform.SetParent(effect.transform);
        // This step runs before the first cast, so the component has its fields set when it
        // starts.
        _host.Step();
        effect.Cast();
        _host.Step(300);
        Assert.True(effect.cast.activeSelf);
        effect.Cast();
        // The steps now total 610, just past the 600 that make ten seconds.
        _host.Step(310);
        // Ten seconds after the first cast: hidden, though the second was five seconds ago.
        Assert.False(effect.cast.activeSelf);
        effect.Cast();
        _host.Step(2);
        Assert.True(effect.cast.activeSelf);
    }

    [Theory]
    [InlineData(35, "+35")]
    [InlineData(0, "+0")]
    [InlineData(1200, "+1200")]
    public void The_vault_writes_the_interest_paid(int amount, string text) => Assert.Equal(text, VaultOfPrudenceCustomHudInfo.FormatIncome(amount));

    /// <summary>
    /// The threshold is inclusive: with 500 needed, 499 stays dark while 500 and 501 light up.
    /// </summary>
    [Fact]
    public void The_vault_lights_up_from_the_gold_interest_needs() =>
        Assert.Equal((false, true, true), (VaultOfPrudenceInfoEffect.IsActive(499, 500), VaultOfPrudenceInfoEffect.IsActive(500, 500), VaultOfPrudenceInfoEffect.IsActive(501, 500)));
}
