using Quillnest.Protocol;

namespace Quillnest.Platform.Cloud;

/// <summary>A provider played by the back end, which offers the accounts and issues and checks their tokens.</summary>
internal sealed class StandInProvider(string providerId, Transport transport, StandInScreens screens) : ISocialProvider
{
    public SocialGrant? CurrentGrant { get; private set; }

    // The chooser is drawn inside the window, so the app is never covered.
    public void Start(Action? ready = null, Action<bool>? appShown = null) => ready?.Invoke();

    public async Task<SocialGrant?> Authorize(IReadOnlyList<string> permissions, string? hashedNonce = null)
    {
        var choose = screens.ChooseAccount
            ?? throw new CloudException(ErrorCodes.ProviderDisabled, "There is no account chooser.");
        var offer = await transport.Post<StandInAccountsReply>(Routes.StandInAccounts, new StandInAccountsRequest(providerId));
        if (await choose(providerId, offer.Accounts) is not { } account) return null;

        var issued = await transport.Post<StandInTokenReply>(
            Routes.StandInToken, new StandInTokenRequest(providerId, account.Id, hashedNonce));
        return CurrentGrant = new SocialGrant(providerId, issued.Token, account.Id, account.Email, permissions);
    }
}
