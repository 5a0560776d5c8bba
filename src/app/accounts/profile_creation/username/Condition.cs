namespace Quillnest.ProfileCreationSystem;

/// <summary>One rule that a username has to satisfy.</summary>
public abstract class Condition
{
    public abstract string Description { get; }

    public abstract Task<bool> CheckCondition(string text);
}
