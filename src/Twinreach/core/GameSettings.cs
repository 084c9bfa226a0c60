using System.Reflection;
using Twinreach.Engine.Platform;

namespace Twinreach.Core;

/// <summary>
/// Settings fixed when the game is built rather than chosen by the player: the outside links.
/// Each is an MSBuild property (<c>-p:TwinreachStorePageUrl=https://…</c>) carried into the
/// assembly; one left empty, or not a web address, hides the button that would open it.
/// </summary>
public static class GameSettings
{
    /// <summary>The game's store page, opened from the pause menu.</summary>
    public static string StorePageUrl { get; } = Read("StorePageUrl");

    /// <summary>The invite link of the game's chat server.</summary>
    public static string ChatInviteUrl { get; } = Read("ChatInviteUrl");

    /// <summary>The game's social-media page.</summary>
    public static string SocialPageUrl { get; } = Read("SocialPageUrl");

    /// <summary>The store page of the maker's full game.</summary>
    public static string FullGameUrl { get; } = Read("FullGameUrl");

    public static bool IsSet(string url) => OutsideLinks.TryParse(url, out _);

    private static string Read(string key) =>
        typeof(GameSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value ?? "";
}
