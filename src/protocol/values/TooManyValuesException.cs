using System.Text.Json;

namespace Quillnest.Protocol;

/// <summary>A body holds more values than its <see cref="ValueBudget"/>; decoding stopped when it read the one beyond.</summary>
public sealed class TooManyValuesException(int limit)
    : JsonException($"A body holds at most {limit} values: {ValueBudget.Counted}.")
{
    public int Limit { get; } = limit;
}
