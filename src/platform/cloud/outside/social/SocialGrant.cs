using Quillnest.Protocol;

namespace Quillnest.Platform.Cloud;

/// <summary>A provider's word that the reader is one of its users.</summary>
public sealed record SocialGrant(string ProviderId, string Token, string UserId, string Email, IReadOnlyList<string> Permissions)
{
    public Credential ToCredential(string? rawNonce = null) => new(ProviderId, Token: Token, RawNonce: rawNonce);

    // Keeps the token out of logs.
    public override string ToString() => $"{ProviderId} grant";
}
