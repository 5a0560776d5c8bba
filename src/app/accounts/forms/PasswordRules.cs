namespace Quillnest.Accounts;

/// <summary>What a new password has to satisfy.</summary>
public static class PasswordRules
{
    private const int MinLength = 7;

    /// <summary>The message for the reader, or null for a password that will do.</summary>
    public static string? FaultOf(string password, string confirmation) =>
        password != confirmation ? "Girdiğiniz şifreler uyuşmuyor"
        : password.Length < MinLength ? "Şifreniz 6 karakterden uzun olmalıdır"
        : null;
}
