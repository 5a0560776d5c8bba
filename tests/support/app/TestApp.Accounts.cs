using Quillnest.Platform.Cloud;
using Quillnest.Protocol;

namespace Quillnest.Tests.Support;

// Ways into an account that skip the registration screens.
public sealed partial class TestApp
{
    /// <summary>Starts as a new registered, verified reader.</summary>
    public async Task<TestReader> StartAsWriter(string username)
    {
        var reader = await Backend.NewWriterAsync(username);
        await StartAs(reader);
        return reader;
    }

    /// <summary>Starts on a new device on which a registered reader is signed in. A running app is closed first.</summary>
    public async Task StartAs(TestReader reader)
    {
        if (IsRunning) await Quit();
        DataDirectory = NewDataDirectory();
        using (var device = new CloudClient(Task.FromResult(Backend.BaseAddress), DataDirectory, time: Time))
        {
            await device.Auth.SignIn(new Credential(ProviderIds.Password, $"{reader.Username}@example.com", TestReader.Password));
            await device.WhenIdle();
        }

        await Start();
    }

    /// <summary>
    /// Another device on which the reader is signed in, with a data folder of its own, which reads and writes the database as
    /// the app does while this one stays open.
    /// </summary>
    public async Task<CloudClient> SecondDevice(TestReader reader)
    {
        var device = new CloudClient(Task.FromResult(Backend.BaseAddress), NewDataDirectory(), time: Time);
        await device.Auth.SignIn(new Credential(ProviderIds.Password, $"{reader.Username}@example.com", TestReader.Password));
        await device.WhenIdle();
        return device;
    }
}
