namespace Quillnest.Protocol;

/// <summary>An identity offered by a stand-in provider's account chooser.</summary>
public sealed record StandInAccount(string Id, string Name, string Email);

/// <summary>Asks for the identities of one of the social <see cref="ProviderIds"/>.</summary>
public sealed record StandInAccountsRequest(string Provider);

/// <summary>The identities to choose from.</summary>
public sealed record StandInAccountsReply(IReadOnlyList<StandInAccount> Accounts);

/// <summary>Picks an identity. <paramref name="HashedNonce"/>, which Apple requires, is the raw nonce's SHA-256 in hex.</summary>
public sealed record StandInTokenRequest(string Provider, string AccountId, string? HashedNonce = null);

/// <summary>
/// The provider's id or access token. It lasts an hour and can be used again, as a refused link leads to a sign-in.
/// </summary>
public sealed record StandInTokenReply(string Token, StandInAccount Account);
