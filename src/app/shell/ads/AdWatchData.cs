using Quillnest.Protocol;

namespace Quillnest.Shell;

/// <summary>A user's count of rewarded ads. Times are local; <see cref="DateTime.MinValue"/> means unset.</summary>
/// <param name="AdsWatched">The ads of the current window.</param>
/// <param name="LastAdTime">When the window opened, which is the time of its first ad.</param>
/// <param name="PreviousAdTime">When the latest ad was counted.</param>
public readonly record struct AdWatchData(int AdsWatched, DateTime LastAdTime, DateTime PreviousAdTime, int TotalAdsWatched)
{
    public static AdWatchData From(Fields fields) => new(
        Count(fields, nameof(AdsWatched)), Time(fields, nameof(LastAdTime)),
        Time(fields, nameof(PreviousAdTime)), Count(fields, nameof(TotalAdsWatched)));

    public Fields ToDictionary() => new()
    {
        [nameof(AdsWatched)] = AdsWatched,
        [nameof(LastAdTime)] = LastAdTime,
        [nameof(PreviousAdTime)] = PreviousAdTime,
        [nameof(TotalAdsWatched)] = TotalAdsWatched,
    };

    private static int Count(Fields fields, string key) => Holds<long>(fields, key) ? unchecked((int)(long)fields[key]!) : 0;

    private static DateTime Time(Fields fields, string key) => Holds<Timestamp>(fields, key) ? fields.Date(key) : default;

    private static bool Holds<T>(Fields fields, string key)
    {
        if (fields.GetValueOrDefault(key) is T) return true;
        Log.Warning($"{key} is not of expected type or missing.");
        return false;
    }
}
