namespace Quillnest.Platform.Cloud;

/// <summary>Records usage events in the data folder. Nothing leaves the machine.</summary>
public sealed class AnalyticsSink
{
    private readonly JsonLinesFile file;

    internal AnalyticsSink(JsonLinesFile file) => this.file = file;

    public string? UserId { get; set; }

    /// <summary>Marks the start of a session. Events from before it are recorded too.</summary>
    public void Start(string appKey) => Record("start", appKey, []);

    /// <summary>A parameter's value is a text, a whole number or a double.</summary>
    public void Event(string name, params (string Key, object? Value)[] parameters) => Record("event", name, parameters);

    public void Payment(string purchaseId, string purchaseType, int amount, int price, string currency) =>
        Record("payment", purchaseId, [("type", purchaseType), ("amount", amount), ("price", price), ("currency", currency)]);

    public void SetUserProperty(string name, string value) => Record("property", name, [("value", value)]);

    private void Record(string kind, string name, (string Key, object? Value)[] parameters) => file.Append(new()
    {
        ["kind"] = kind,
        ["name"] = name,
        ["user"] = UserId,

        // JSON has no way to write a number that is not finite.
        ["parameters"] = parameters.ToDictionary(
            p => p.Key, p => p.Value is double real && !double.IsFinite(real) ? null : p.Value),
    });
}
