/*
 * Holds the shared wording for the outcome of feedback and reports. With a CloudException at hand,
 * NotSent passes it on beside the general text; without one it shows that text alone.
 */
namespace Quillnest.Community;

/// <summary>What a reader is told after sending feedback or reporting something.</summary>
internal static class FeedbackPrompts
{
    private const string NotSentText = "Geri bildirimin gönderilemedi, lütfen tekrar dene.";

    public static void NotSent() => Prompts.Failure(NotSentText);

    public static void NotSent(CloudException failure) => Prompts.TextNotSent(failure, NotSentText);

    public static void ThankForReport() => PromptController.Instance.PromptSingleButton(
        "Geri bildirimin bize ulaştı ve en kısa sürede değerlendireceğiz. Anlayışın için teşekkürler.", "Bilgi",
        PromptType.Positive, confirmText: "Geri Dön");
}
