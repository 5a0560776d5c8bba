namespace Quillnest.Core;

/// <summary>One value of a place kept in a <see cref="PlaceJournal"/>: a number, or a text.</summary>
public sealed record JournalField(string Key, bool IsText = false);
