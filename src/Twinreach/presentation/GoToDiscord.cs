using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;

namespace Twinreach.Presentation;

/// <summary>Opens the game's outside pages from menu buttons: the chat server, the social page, the full game's store page.</summary>
public sealed class GoToDiscord : Component
{
    public string discordServerInviteLink = Core.GameSettings.ChatInviteUrl;
    public string twitterUrl = Core.GameSettings.SocialPageUrl;
    public string outstretchUrl = Core.GameSettings.FullGameUrl;

    public void OpenDiscordLink() => OutsideLinks.Open(discordServerInviteLink);

    public void OpenTwitterLink() => OutsideLinks.Open(twitterUrl);

    public void OpenOutstretchLink() => OutsideLinks.Open(outstretchUrl);
}
