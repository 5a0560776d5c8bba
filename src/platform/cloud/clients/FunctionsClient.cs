using Quillnest.Protocol;

namespace Quillnest.Platform.Cloud;

/// <summary>
/// Calls the back end's functions in the region <see cref="Routes.FunctionsRegion"/>, as the signed-in account.
/// </summary>
public sealed class FunctionsClient
{
    private readonly Transport transport;

    internal FunctionsClient(Transport transport) => this.transport = transport;

    public Task<Dictionary<string, object?>> Call(string name, Dictionary<string, object?> arguments) =>
        transport.Post<Dictionary<string, object?>>(Routes.Functions + Uri.EscapeDataString(name), arguments);
}
