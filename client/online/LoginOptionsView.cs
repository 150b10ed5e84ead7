using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Framework.Utilities;

namespace Vallorin.Online;

/// <summary>One card of the login options: the option's title and icon, and whether the account already has it.</summary>
public sealed class LoginOptionItem : Behaviour
{
    public const float LinkedAlpha = 0.75f;

    public Image? icon;
    public Text? text;
    public Button? button;
    public GameObject? isLoggedIn;
    public CanvasGroup? canvasGroupNotLoggedIn;

    public void Show(LoginOption option)
    {
        if (text != null) text.text = option.title;
        if (icon != null)
        {
            icon.sprite = option.icon;
            icon.gameObject.SetActive(option.icon != null);
        }
        if (button != null)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(option.InitiateLogin);
        }
        SetLinked(false);
        option.IsLinked(linked =>
        {
            if (!IsDestroyed) SetLinked(linked);
        });
    }

    private void SetLinked(bool linked)
    {
        isLoggedIn?.SetActive(linked);
        if (canvasGroupNotLoggedIn != null) canvasGroupNotLoggedIn.alpha = linked ? LinkedAlpha : 1f;
    }
}

/// <summary>The list of login options: every option asset under "Data/Logins" offered here, one card each, in load order.</summary>
public sealed class LoginOptionsView : Behaviour
{
    protected override void Start()
    {
        var options = Resources.LoadAll<LoginOption>(LoginOptionAssets.ResourceFolder).Where(o => o.platforms.IsValid()).ToArray();
        foreach (var (card, option) in TransformHelpers.CardifyList<LoginOptionItem, LoginOption>(transform, options)) card.Show(option);
    }
}
