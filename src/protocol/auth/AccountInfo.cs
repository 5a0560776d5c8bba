namespace Quillnest.Protocol;

/// <summary>An account as its owner sees it. <paramref name="Providers"/> holds <see cref="ProviderIds"/>.</summary>
public sealed record AccountInfo(
    string Uid, bool IsAnonymous, bool IsEmailVerified, IReadOnlyList<string> Providers, string? Email = null);

/// <summary>A sign-in. The token lasts until a sign-out or a password reset.</summary>
public sealed record SessionReply(string Uid, string Token, AccountInfo Account);
