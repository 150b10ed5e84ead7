/*
 * Checks how a ContentSpriteLoader fills an Image from a content address: after a successful load,
 * with an address that has no content, and when the view is destroyed during the load. The Loader
 * helper builds the image on its own canvas, and the tests step the engine until the sprite is in
 * or the content system has no work left.
 */
using Vallorin.Engine;
using Vallorin.Engine.Content;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;

namespace Vallorin.Client.Tests.Boot;

public sealed class ContentSpriteLoaderTests : IDisposable
{
    /// <summary>
    /// The content address of a picture in the packed content; the first test expects it to be 128
    /// by 128.
    /// </summary>
    private const string ProfilePicture = "7920000000000001";

    private readonly BootFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private static Image Loader(string name, string address)
    {
        var image = UiBuilder.CreateImage(name, UiBuilder.CreateCanvas(name + "Canvas").transform, Color.FromHex("#FFFFFF"));
        // A placeholder sprite, so that a null sprite later proves the loader cleared it and did
        // not merely find it empty.
        image.sprite = Sprite.Create(new Texture2D(1, 1));
        image.gameObject.AddComponent<ContentSpriteLoader>().spriteReference = new ContentReference(address);
        return image;
    }

    [Fact]
    public void A_sprite_held_by_content_reaches_the_image_once_loaded()
    {
        var (host, _) = _fixture.Engine();
        var image = Loader("Picture", ProfilePicture);
        host.Step();
        Assert.Null(image.sprite);

        Assert.True(BootFixture.StepUntil(host, () => image.sprite != null));
        Assert.Equal(new System.Numerics.Vector2(128, 128), image.sprite!.size);
    }

    [Fact]
    public void Views_that_meet_a_missing_sprite_show_nothing_and_it_is_logged_once()
    {
        var (host, _) = _fixture.Engine();
        var first = Loader("A", "7929999999999999");
        var second = Loader("B", "7929999999999999");
        host.Step(2);
        // A missing sprite gives no event to wait for, so the test waits until the content system
        // is idle.
        Assert.True(BootFixture.StepUntil(host, () => !ContentSystem.For(host.Engine)!.HasWorkInFlight));
        host.Step(3);

        Assert.Null(first.sprite);
        Assert.Null(second.sprite);
        Assert.Single(host.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("7929999999999999", StringComparison.Ordinal));
    }

    [Fact]
    public void A_view_destroyed_before_its_sprite_arrives_is_left_alone()
    {
        var (host, _) = _fixture.Engine();
        var image = Loader("Gone", ProfilePicture);
        host.Step();
        // One frame has already run, so the loader has had its chance to ask for the sprite before
        // its object goes.
        EngineObject.Destroy(image.gameObject);
        host.Step();
        Assert.True(BootFixture.StepUntil(host, () => !ContentSystem.For(host.Engine)!.HasWorkInFlight));
        host.Step(3);
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
