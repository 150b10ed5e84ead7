using Vallorin.Engine;
using Vallorin.Engine.Content;
using Vallorin.Engine.UI;

namespace Vallorin.Client;

/// <summary>
/// Gives the sprite renderer and the image on its object a sprite held by content. Until it arrives, and for good
/// when it cannot (a missing address is logged once by the content system), they show no sprite.
/// </summary>
public sealed class ContentSpriteLoader : Behaviour
{
    public ContentReference spriteReference;

    protected override void Start()
    {
        SetSprite(null);
        if (!spriteReference.RuntimeKeyIsValid()) return;
        if (ContentSystem.For(Engine.Engine.Current) is not { } content) return;
        content.LoadAssetAsync<Sprite>(spriteReference).Completed += loaded =>
        {
            if (IsDestroyed || gameObject.IsDestroyed || loaded.Status != ContentOperationStatus.Succeeded) return;
            SetSprite(loaded.Result);
        };
    }

    protected override void OnDestroy() => SetSprite(null);

    private void SetSprite(Sprite? sprite)
    {
        if (GetComponent<SpriteRenderer>() is { } renderer) renderer.sprite = sprite;
        if (GetComponent<Image>() is { } image) image.sprite = sprite;
    }
}
