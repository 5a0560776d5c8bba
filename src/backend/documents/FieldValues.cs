/*
 * Validates field values and works out what a write leaves stored. Replace, Merge and Update are
 * all Combine with different settings; it builds new maps and carries out increments and removals
 * against the stored values. DocumentService validates a request's fields before combining them,
 * which also limits how deep Combine recurses.
 */
namespace Quillnest.Backend.Documents;

/// <summary>Checks, compares and combines field values. Maps are never changed in place.</summary>
internal static class FieldValues
{
    private const int MaxDepth = 20;
    private const int MaxNameLength = 256;

    /// <summary>
    /// The length is tested first, so an empty name never reaches name[0].
    /// </summary>
    public static bool IsName(string name) =>
        name.Length is > 0 and <= MaxNameLength && name[0] != '$' && !name.Any(char.IsControl);

    /// <summary>Refuses odd names, deep nesting, and instructions where there is no stored value for them to work on.</summary>
    public static void Validate(object? value, bool allowInstructions, int depth = 0)
    {
        // The outermost value has depth 0, so depth 20 passes and 21 is refused before going
        // further down.
        if (depth > MaxDepth) throw Refusal.Malformed($"Values may be nested at most {MaxDepth} deep.");
        switch (value)
        {
            case FieldMap map:
                foreach (var (name, inner) in map)
                {
                    if (!IsName(name))
                        throw Refusal.Malformed("A field name is empty, too long or holds a character it may not.");
                    Validate(inner, allowInstructions, depth + 1);
                }
                break;
            case List<object?> list:
                // Combine copies lists without looking inside, so an instruction there would be
                // stored instead of carried out. The ban extends to maps within the list.
                foreach (var item in list) Validate(item, allowInstructions: false, depth + 1);
                break;
            case Increment or RemoveWhere when !allowInstructions:
                throw Refusal.Malformed("An increment or a removal can only stand as a written field's value.");
        }
    }

    /// <summary>The values below the map, as <see cref="ValueBudget"/> counts them: every map entry and list item.</summary>
    public static int Count(FieldMap fields) => fields.Sum(entry => 1 + CountBelow(entry.Value));

    /// <summary>
    /// For {a: 1, b: [2, 3]} Count gives 4: two entries and two items.
    /// </summary>
    private static int CountBelow(object? value) => value switch
    {
        FieldMap map => Count(map),
        List<object?> list => list.Sum(item => 1 + CountBelow(item)),
        _ => 0,
    };

    /// <summary>
    /// Key order in maps is ignored, list order matters, and the long 1 equals the double 1.0.
    /// </summary>
    public static bool AreEqual(object? left, object? right) => (left, right) switch
    {
        (FieldMap a, FieldMap b) =>
            a.Count == b.Count && a.All(e => b.TryGetValue(e.Key, out var other) && AreEqual(e.Value, other)),
        (List<object?> a, List<object?> b) => a.Count == b.Count && a.Zip(b).All(pair => AreEqual(pair.First, pair.Second)),
        (long a, double b) => a == b,
        (double a, long b) => a == b,
        _ => Equals(left, right),
    };

    /// <summary>
    /// With nothing stored, increments start from 0 and removals leave an empty list.
    /// </summary>
    public static FieldMap Replace(FieldMap written) => Merge(null, written);

    /// <summary>
    /// Nested maps are merged too: {a: {x: 1}} with {a: {y: 2}} written becomes {a: {x: 1, y: 2}}.
    /// </summary>
    public static FieldMap Merge(FieldMap? stored, FieldMap written) => Combine(stored, written, keepOtherKeys: true, deep: true);

    /// <summary>
    /// A written map replaces the stored one: the same write leaves {a: {y: 2}}.
    /// </summary>
    public static FieldMap Update(FieldMap stored, FieldMap written) =>
        Combine(stored, written, keepOtherKeys: true, deep: false);

    /// <summary>
    /// Even where other keys are dropped, the stored map is passed down for instructions to work
    /// on. Updating {n: {c: 4, d: 1}} with an increment of c by 1 inside n gives {n: {c: 5}}.
    /// </summary>
    private static FieldMap Combine(FieldMap? stored, FieldMap written, bool keepOtherKeys, bool deep)
    {
        var result = keepOtherKeys && stored is not null ? new FieldMap(stored) : [];
        foreach (var (name, value) in written)
        {
            result[name] = value switch
            {
                FieldMap map => Combine(stored.Map(name), map, keepOtherKeys: deep, deep),
                Increment increment => Add(stored.Value(name), increment.Amount),
                RemoveWhere removal => stored.List(name).FindAll(e => !Equals((e as FieldMap).Value(removal.Key), removal.Text)),
                _ => value,
            };
        }
        return result;
    }

    /// <summary>
    /// A missing or non-numeric value counts as 0, and a double stays a double. Summing as Int128
    /// lets an overflow be seen and refused instead of wrapping round.
    /// </summary>
    private static object Add(object? stored, long amount)
    {
        if (stored is double real) return real + amount;
        var sum = (Int128)(stored as long? ?? 0) + amount;
        return sum >= long.MinValue && sum <= long.MaxValue ? (long)sum : throw Refusal.Malformed("The increment overflows.");
    }
}
