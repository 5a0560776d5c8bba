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

    public void SetupSettings(IReadOnlyDictionary<string, object?> remoteSettings) => ClientSettings = new ClientSettings(remoteSettings);

    protected override void OnStarted() => StartRoutine(async _ => backend = await WhileAlive(Services.Cloud.Web.Resolve("/")));

    private string Resolve(string address) => backend is null ? address : new Uri(backend, address).AbsoluteUri;
}
