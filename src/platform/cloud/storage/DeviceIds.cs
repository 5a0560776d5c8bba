using System.Text;
using Quillnest.Platform.Device;

namespace Quillnest.Platform.Cloud;

/// <summary>Random ids that are made once for a data folder.</summary>
internal sealed class DeviceIds(string dataFolder)
{
    public string PushToken => field ??= LoadOrMake("device-token").ToString("N");

    public string AdvertiserId => field ??= LoadOrMake("advertiser-id").ToString();

    private Guid LoadOrMake(string name)
    {
        var path = Path.Combine(dataFolder, name);
        if (File.Exists(path) && Guid.TryParse(File.ReadAllText(path), out var id)) return id;
        id = Guid.NewGuid();
        AtomicFile.Replace(path, Encoding.ASCII.GetBytes(id.ToString()), ownerOnly: true);
        return id;
    }
}
