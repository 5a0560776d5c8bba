/*
 * Shows account messages as single-button prompts and puts back-end error codes into Turkish.
 * `Failure` goes through `Refusal`, so the two differ only in title and default text, while
 * `Success` alone uses the positive type.
 */
using Quillnest.Protocol;

namespace Quillnest.Accounts;

/// <summary>How the account flows tell the reader what happened.</summary>
public static class AccountPrompts
{
    private const string GeneralFailure = "İşlem sırasında bir hata oluştu.";

    public static void Success(string message, string title) =>
        PromptController.Instance.PromptSingleButton(message, title, PromptType.Positive);

    public static void Refusal(string message, string title = "Bilgi") =>
        PromptController.Instance.PromptSingleButton(message, title, PromptType.Negative);

    public static void Failure(string message = GeneralFailure) => Refusal(message, "Hata");

    /// <summary>
    /// Chooses by code alone and shows nothing itself. A code without a case gives `otherwise`, so
    /// a caller can name the step that failed: an unlisted code with no second argument reads as
    /// `GeneralFailure`.
    /// </summary>
    public static string Explain(CloudException error, string otherwise = GeneralFailure) => error.Code switch
    {
        ErrorCodes.InvalidEmail => "Bu geçerli bir e-posta adresi değil.",
        ErrorCodes.EmailInUse => "Bu e-posta adresi başka bir hesapta kullanılıyor.",
        ErrorCodes.UsernameInUse => "Seçtiğin kullanıcı adı az önce alındı. Geri dönüp başka bir ad seç.",
        ErrorCodes.ProviderAlreadyLinked => "Bu hesabın kaydı başka bilgilerle başlatılmış. Aynı bilgilerle tekrar dene.",
        ErrorCodes.ProviderDisabled => "Bu giriş yöntemi bu sunucuda kapalı.\nE-posta adresinle devam edebilirsin.",
        ErrorCodes.InvalidCode => "Bu iletinin süresi dolmuş ya da ileti daha önce kullanılmış. Yenisini isteyebilirsin.",
        ErrorCodes.TooManyRequests => "Çok sık denedin. Biraz bekleyip tekrar dene.",
        _ => otherwise,
    };
}
