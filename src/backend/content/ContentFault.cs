namespace Quillnest.Backend.Content;

/// <summary>A mistake in the content folder, at a line of the file that was skipped for it.</summary>
public sealed record ContentFault(string File, int Line, string Message)
{
    public override string ToString() => $"{File}:{Line}: {Message}";
}

/// <summary>What an import did. An unchanged folder is not read at all.</summary>
public sealed record ImportResult(int Read, int Changed, IReadOnlyList<ContentFault> Faults);
