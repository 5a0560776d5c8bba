namespace Quillnest.Protocol;

/// <summary>
/// Written in place of a value, at any depth of maps: adds to the stored number, or to 0 where there is none.
/// On the wire: <c>{"$increment": 1}</c>.
/// </summary>
public readonly record struct Increment(long Amount);
