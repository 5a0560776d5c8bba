namespace Quillnest.Backend.Rules;

/// <summary>Who may read the documents of a rule.</summary>
internal enum Readers
{
    Nobody,

    /// <summary>Anyone with a token.</summary>
    Anyone,

    /// <summary>The user whose document it lies under.</summary>
    Owner,

    /// <summary>The user whose id is the document's id. No queries.</summary>
    NamedUser,

    /// <summary>Its owner; others get its public part, by id or by username.</summary>
    Profile,
}
