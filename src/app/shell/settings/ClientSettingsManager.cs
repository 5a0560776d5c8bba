namespace Quillnest.Shell;

/// <summary>Holds the current settings and the addresses of the legal pages and the store page.</summary>
public sealed class ClientSettingsManager : Manager<ClientSettingsManager>
{
    private Uri? backend;

    /// <summary>Stored by name.</summary>
    public enum DisplayLanguage
    {
        Tr,
        En,
    }

    public ClientSettings ClientSettings { get; private set; } = new();

    public string PrivacyPolicyUriAndroid => Resolve(Services.Settings.PrivacyPolicyAddress);

    public string TermsOfUseUriAndroid => Resolve(Services.Settings.TermsOfUseAddress);

    public string PrivacyPolicyUriIos => PrivacyPolicyUriAndroid;

    public string TermsOfUseUriIos => TermsOfUseUriAndroid;

    public string StorePageUri => Resolve(Services.Settings.StorePageAddress);

    public void SetupSettings(IReadOnlyDictionary<string, object?> remoteSettings) => ClientSettings = new(remoteSettings);

    protected override void OnStarted() => FindBackend().Succeeds().Forget();

    private async Task FindBackend() => backend = await Services.Cloud.Web.Resolve("/");

    // A shared back end may be served below a path, which a leading slash would drop.
    private string Resolve(string address) =>
        Uri.TryCreate(backend, address.TrimStart('/'), out var resolved) ? resolved.AbsoluteUri : address;
}
