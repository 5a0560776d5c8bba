using Quillnest.Backend.Content;
using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Rules;

/// <summary>
/// A reader's write as a rule sees it: the fields sent, and the document before and after (null when absent); and the files
/// that documents name.
/// </summary>
internal sealed record ClientWrite(
    Transaction Transaction, FileStore Files, string Uid, Timestamp Now, string Op, string[] Segments, FieldMap Sent,
    FieldMap? Before, FieldMap? After)
{
    public string Id => Segments[^1];

    /// <summary>Whether the write names no other fields and leaves the rest of an existing document alone.</summary>
    public bool TouchesOnly(params string[] fields) =>
        Before is not null && Op is WriteOps.Merge or WriteOps.Update && Sent.Keys.All(fields.Contains);
}
