namespace Quillnest.Platform.Cloud;

/// <summary>An outside service that vouches for who the reader is.</summary>
public interface ISocialProvider
{
    /// <summary>What the last successful <see cref="Authorize"/> of this run gave.</summary>
    SocialGrant? CurrentGrant { get; }

    /// <summary>Readies the provider, or tells it that the app is active again.</summary>
    /// <param name="ready">Called once the provider can be used.</param>
    /// <param name="appShown">Called with false when the provider's own window covers the app, and with true afterwards.</param>
    void Start(Action? ready = null, Action<bool>? appShown = null);

    /// <summary>Asks the reader to sign in with the provider.</summary>
    /// <param name="permissions">What the app wants to read, such as "email".</param>
    /// <param name="hashedNonce">Ties the token to a raw nonce: its SHA-256 in lower-case hex.</param>
    /// <returns>Null when the reader cancelled.</returns>
    Task<SocialGrant?> Authorize(IReadOnlyList<string> permissions, string? hashedNonce = null);
}
