using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Migrations;

/// <summary>One change of how stored data is laid out, made a few documents at a time.</summary>
internal interface IMigration
{
    /// <summary>Names its record, so it never changes.</summary>
    string Name { get; }

    /// <summary>Takes the next few documents on from where the last step got, and says where this one got; null at the end.</summary>
    /// <param name="progress">What the last step returned; null for the first.</param>
    Task<FieldMap?> StepAsync(Transaction transaction, FieldMap? progress);
}
