/*
 * Draws items from a given Random, evenly or by weight, so that the same seed repeats the same
 * choices.
 */
namespace Quillnest.Tests.Journeys;

/// <summary>Seeded choices.</summary>
internal static class Dice
{
    public static T Pick<T>(this Random dice, params IReadOnlyList<T> items) => items[dice.Next(items.Count)];

    public static T Pick<T>(this Random dice, IReadOnlyList<T> items, Func<T, double> weight)
    {
        var left = dice.NextDouble() * items.Sum(weight);
        // Weights 1 and 3 with a draw of 0.5 leave 2, then 1, then -2: the second item. Rounding
        // may leave nothing below zero, and then the last item is taken. An empty list throws.
        return items.FirstOrDefault(item => (left -= weight(item)) < 0, items[^1]);
    }
}
