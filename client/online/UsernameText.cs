using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.Variables;

namespace Vallorin.Online;

/// <summary>The own-name label: the logged-in player's name with "#" and its tag, kept up to date.</summary>
public sealed class UsernameText : Behaviour
{
    public LoggedInPlayerBackendInfo? loggedInPlayerBackendInfo;

    /// <summary>The variable behind the record's display name, whose change notification this label follows.</summary>
    public StringVariable? displayNameVariable;

    private Text? _text;
    private StringVariable? _watched;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        _watched = displayNameVariable;
        if (_watched != null) _watched.OnChanged += UpdateDisplayName;
    }

    protected override void Start() => UpdateDisplayName();

    protected override void OnDestroy()
    {
        if (_watched != null) _watched.OnChanged -= UpdateDisplayName;
    }

    public void UpdateDisplayName()
    {
        if (_text != null) _text.text = BackendExtensions.BackendDisplayNamePresenter(loggedInPlayerBackendInfo?.displayName.Value) ?? "";
    }
}
