using System.Globalization;

namespace Quillnest.Shell;

/// <summary>Keeps builds that the back end has retired from starting.</summary>
public sealed class AppVersionController : Singleton<AppVersionController>
{
    /// <summary>True when the current version is not older. Three parts count; a missing or unreadable one is 0.</summary>
    public static bool VerifyApplicationVersion(string current, string oldestSupported)
    {
        var (part, oldestPart) = Parts(current).Zip(Parts(oldestSupported)).FirstOrDefault(pair => pair.First != pair.Second);
        if (part < oldestPart) Log.Error($"{part}, {oldestPart}");
        return part >= oldestPart;
    }

    public Task<bool> InitializeAndCheckAppVersionAsync(Action<string> onStatusChange)
    {
        onStatusChange("Versiyon kontrol ediliyor");
        return CheckAppVersion();
    }

    public async Task<bool> CheckAppVersion()
    {
        var document = await CloudServicesManager.Db.Get("RemoteConfigs/OldestSupportedAppVersion");
        return VerifyApplicationVersion(AppSettings.Version, document.Fields.Text("Android") ?? "");
    }

    private static IEnumerable<int> Parts(string version) =>
        version.Split('.').Select(part => int.TryParse(part, CultureInfo.InvariantCulture, out var number) ? number : 0)
            .Concat([0, 0]).Take(3);
}
