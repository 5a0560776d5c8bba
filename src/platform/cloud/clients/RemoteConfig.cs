using System.Globalization;
using Quillnest.Protocol;

namespace Quillnest.Platform.Cloud;

/// <summary>Settings that the operator changes on the back end. A failed fetch keeps the values held.</summary>
public sealed class RemoteConfig
{
    private readonly Transport transport;
    private Dictionary<string, object?> values = [];

    internal RemoteConfig(Transport transport) => this.transport = transport;

    public async Task Fetch() => values = (await transport.Post<ConfigReply>(Routes.RemoteConfig, new Empty())).Values;

    /// <summary>0 for a key that is unset or holds no whole number.</summary>
    public long WholeNumber(string key) => values.GetValueOrDefault(key) switch
    {
        long number => number,
        string text when long.TryParse(text, CultureInfo.InvariantCulture, out var number) => number,
        _ => 0,
    };
}
