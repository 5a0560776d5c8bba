using Quillnest.Accounts;

namespace Quillnest.ProfileCreationSystem;

/// <summary>Nobody else has the name. This rule asks the back end, and throws when that fails.</summary>
public sealed class UsernameAvailabilityConditionController : Condition
{
    public override string Description => "Başkası tarafından alınmamış";

    public static async Task<bool> CheckUsernameAvailability(string username) => await Usernames.HoldersOf(username) is [];

    public override Task<bool> CheckCondition(string text) => CheckUsernameAvailability(text);
}
