namespace Quillnest.Core;

/// <summary>Checks that the back end can be used and hands the database and the functions to the whole app.</summary>
public sealed class CloudServicesManager : Manager<CloudServicesManager>
{
    public enum ResponseType
    {
        Success,
        Fail,
    }

    public static Database Db => App.Db;

    public static FunctionsClient Functions => App.Functions;

    private static CloudClient App => Services.Cloud;

    public async Task<bool> CheckCloudDependencies(Action<string> onStatusChange)
    {
        onStatusChange("Bağlılık ayarları kontrol ediliyor");
        var status = await App.CheckDependencies();
        if (status == DependencyStatus.Available) return true;

        Log.Error($"Could not resolve all cloud dependencies: {status}");
        App.Crashes.Record(new InvalidOperationException($"Cloud dependencies failed to initialise: {status}"));
        return false;
    }
}
