namespace Pitlane.Game.UI;

/// <summary>The menu's outbound links: the game's store page and its four social profiles, one button each.</summary>
public sealed class TopLeftButton : Component
{
    public void Facebook() => OutboundLinks.Open(OutboundLinks.Settings.Facebook, "Facebook");

    public void Youtube() => OutboundLinks.Open(OutboundLinks.Settings.Youtube, "YouTube");

    public void Twitter() => OutboundLinks.Open(OutboundLinks.Settings.Twitter, "Twitter");

    public void Instagram() => OutboundLinks.Open(OutboundLinks.Settings.Instagram, "Instagram");

    public void AppPage() => OutboundLinks.Open(OutboundLinks.StorePage, "store page");
}
