namespace Quillnest.Core;

/// <summary>
/// A place is kept in keys that every build reads, and again whole, with every value it may have been reached from, in one
/// value that only this build writes. A build that does not know the whole leaves it behind when it keeps a place of its own.
/// </summary>
public static class KeptPlace
{
    /// <summary>
    /// The whole counts only beside the place that it repeats: the same position, and the same last answer where the keys
    /// keep one.
    /// </summary>
    /// <param name="fromKeys">The place as the keys hold it, reached from the one answer they keep, if any.</param>
    /// <param name="position">Gives the position of a place, without what it was reached from.</param>
    /// <param name="stored">Gives what a place was reached from.</param>
    public static TPlace Read<TPlace, T>(
        TPlace fromKeys, TPlace? whole, Func<TPlace, object> position, Func<TPlace, MayBeStored<T>?> stored)
        where TPlace : class
        where T : IEquatable<T> =>
        whole is not null && position(whole).Equals(position(fromKeys))
        && (stored(fromKeys) is not { } kept || stored(whole)?.LastAnswered.Equals(kept.LastAnswered) == true)
            ? whole
            : fromKeys;
}
