namespace Quillnest;

/// <summary>
/// The command line, appsettings.json and the environment, in one record. Relative addresses are the back end's.
/// </summary>
public sealed record AppSettings
{
    public static string Version { get; } = typeof(AppSettings).Assembly.GetName().Version!.ToString(3);

    /// <summary>Everything that the app writes lies under this folder.</summary>
    public required string DataDirectory { get; init; }

    public string ContentDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>A shared back end; null runs one inside this process.</summary>
    public Uri? Server { get; init; }

    public bool TestBuild { get; init; }

    public string ConnectionCheckAddress { get; init; } = "/health";

    public string StorePageAddress { get; init; } = "/store";

    public string PrivacyPolicyAddress { get; init; } = "/legal/privacy-policy";

    public string TermsOfUseAddress { get; init; } = "/legal/user-agreement";

    public string DefaultAvatarAddress { get; init; } = "/files/avatars/AV1001.webp";

    public string AnalyticsAppKey { get; init; } = "5d1c7b0e-92a4-4f36-8c5b-e07a31f6d948";

    /// <summary>The export that a test build logs at its start; a relative path lies in the data folder.</summary>
    public string ApiCollectionFile { get; init; } = "api-collection.json";

    public string ScreenshotDirectory => Path.Combine(DataDirectory, "screenshots");

    public string CacheDirectory => Path.Combine(DataDirectory, "cache");
}
