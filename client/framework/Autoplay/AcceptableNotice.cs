namespace Vallorin.Autoplay;

/// <summary>
/// A one-time notice that covers the menu until the player answers it. A script's "accept-notices" step has the
/// runner answer every such notice as a player would, whenever one shows, and waits until none is due, so that a
/// fresh profile plays like a used one and no notice comes up under a later click.
/// </summary>
public interface IAcceptableNotice
{
    bool IsShowing { get; }

    /// <summary>Showing, or still to show on this profile (waiting for the login, say).</summary>
    bool IsDue { get; }

    /// <summary>Answers the notice with its own controls: what a player who agrees would press.</summary>
    void AcceptForPlayer();
}
