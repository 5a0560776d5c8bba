namespace Quillnest.Models;

/// <summary>One owned avatar. It counts as acquired once its date has passed.</summary>
public readonly record struct OwnedAvatarData
{
    public OwnedAvatarData(string itemId, IReadOnlyDictionary<string, object?> fields)
    {
        ItemId = itemId;
        Timestamp = fields.GetValueOrDefault("AcquisitionDate");
        AcquisitionDate = Timestamp is null ? DateTime.MaxValue : FieldValue.ToLocalTime(Timestamp);
        Acquired = AcquisitionDate < Clock.Now;
    }

    public bool Acquired { get; }
    public DateTime AcquisitionDate { get; }
    public string? ItemId { get; }
    public object? Timestamp { get; }
}
