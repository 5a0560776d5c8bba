namespace Quillnest.Protocol;

/// <summary>
/// Proof of an identity. <see cref="ProviderIds.Password"/> takes an address and a password of 7 to 256 characters; the other
/// providers take the token of a <see cref="StandInTokenReply"/> and, when it was issued for a nonce, the raw nonce.
/// </summary>
public sealed record Credential(
    string Provider, string? Email = null, string? Password = null, string? Token = null, string? RawNonce = null)
{
    public override string ToString() => $"{Provider} credential";
}
