using Quillnest.Protocol;

namespace Quillnest.Accounts;

/// <summary>The back end's refusals in the reader's words.</summary>
public static class AccountErrors
{
    public static string Explain(CloudException error, string otherwise = Prompts.GeneralFailure) => error.Code switch
    {
        ErrorCodes.InvalidEmail => "Bu geçerli bir e-posta adresi değil.",
        ErrorCodes.EmailInUse => "Bu e-posta adresi başka bir hesapta kullanılıyor.",
        ErrorCodes.InvalidUsername => Usernames.HiddenCharacters,
        ErrorCodes.MixedScriptUsername => Usernames.MixedScripts,
        ErrorCodes.UsernameInUse => "Seçtiğin kullanıcı adı az önce alındı. Geri dönüp başka bir ad seç.",
        ErrorCodes.ProviderAlreadyLinked => "Bu hesabın kaydı başka bilgilerle başlatılmış. Aynı bilgilerle tekrar dene.",
        ErrorCodes.ProviderDisabled => "Bu giriş yöntemi bu sunucuda kapalı.\nE-posta adresinle devam edebilirsin.",
        ErrorCodes.InvalidCode => "Bu iletinin süresi dolmuş ya da ileti daha önce kullanılmış. Yenisini isteyebilirsin.",
        ErrorCodes.TooManyRequests => "Çok sık denedin. Biraz bekleyip tekrar dene.",
        _ => otherwise,
    };

    /// <summary>Why and how long a sign-in waits, when the back end holds it back after many attempts.</summary>
    public static string SignInWait(TimeSpan wait) =>
        $"Çok fazla giriş denemesi oldu. Güvenliğin için {InWords(wait)} sonra tekrar dene.";

    // Rounded up, so that a reader who waits that long is let in.
    private static string InWords(TimeSpan wait)
    {
        var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
        var minutes = (seconds + 59) / 60;
        return seconds < 60 ? $"{seconds} saniye" : minutes < 60 ? $"{minutes} dakika" : $"{(minutes + 59) / 60} saat";
    }
}
