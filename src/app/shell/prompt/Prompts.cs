using Quillnest.Protocol;

namespace Quillnest.Shell;

/// <summary>The prompts that recur across the app.</summary>
public static class Prompts
{
    public const string GeneralFailure = "İşlem sırasında bir hata oluştu.";
    public const string TooLong = "Metnin gönderilemeyecek kadar uzun. Biraz kısaltıp yeniden gönderebilirsin.";

    public static void Success(string message, string title = "Bilgi") =>
        PromptController.Instance.PromptSingleButton(message, title, PromptType.Positive);

    public static void Failure(string message = GeneralFailure, string title = "Hata") =>
        PromptController.Instance.PromptSingleButton(message, title, PromptType.Negative);

    /// <summary>Why a text that the reader wrote did not go: a text too long for the back end would fail every time.</summary>
    public static void TextNotSent(CloudException failure, string tryAgain) =>
        Failure(failure.Code == ErrorCodes.TooLarge ? TooLong : tryAgain);

    public static void NotEnoughGems(
        Action openStore, string message = "Hesabında bu işlem için yeterli Elmas bulunmuyor.", string title = "Uyarı",
        string cancelText = "Vazgeç") =>
        PromptController.Instance.PromptDoubleButton(
            message, title, PromptType.Warning, openStore, confirmText: "Mağazaya Git", cancelText: cancelText);
}
