namespace Quillnest.Protocol;

/// <summary>The kinds of write.</summary>
public static class WriteOps
{
    /// <summary>Creates or replaces the document.</summary>
    public const string Set = "set";

    /// <summary>Creates the document or merges into it: maps key by key, arrays whole.</summary>
    public const string Merge = "merge";

    /// <summary>Replaces the named top-level fields; 404 when the document is missing.</summary>
    public const string Update = "update";

    /// <summary>Creates a document with a new id; the path is a collection's.</summary>
    public const string Add = "add";

    /// <summary>Deletes the document; a missing one is no error.</summary>
    public const string Delete = "delete";
}
