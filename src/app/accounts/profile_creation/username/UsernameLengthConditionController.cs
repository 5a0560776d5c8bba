namespace Quillnest.ProfileCreationSystem;

/// <summary>A name is not too short.</summary>
public sealed class UsernameLengthConditionController : Condition
{
    private const int MinUsernameLength = 3;

    public override string Description => $"En az {MinUsernameLength} karakter";

    public override Task<bool> CheckCondition(string text) => Task.FromResult(text.Length is 0 or >= MinUsernameLength);
}
