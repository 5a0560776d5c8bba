namespace Quillnest.Protocol;

/// <summary>The ways to sign in to a registered account.</summary>
public static class ProviderIds
{
    public const string Password = "password";
    public const string Google = "google";
    public const string Facebook = "facebook";
    public const string Apple = "apple";
}
