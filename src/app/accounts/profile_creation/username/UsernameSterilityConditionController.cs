namespace Quillnest.ProfileCreationSystem;

/// <summary>A name has only ASCII letters and digits.</summary>
public sealed class UsernameSterilityConditionController : Condition
{
    public override string Description => "Yalnızca harf ve rakam (ç, ğ, ı, ö, ş, ü olmadan)";

    public static bool HasSpecialChars(string text) => !text.All(char.IsAsciiLetterOrDigit);

    public override Task<bool> CheckCondition(string text) => Task.FromResult(!HasSpecialChars(text));
}
