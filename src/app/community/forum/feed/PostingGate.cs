using Quillnest.Accounts;
using Quillnest.Protocol;

namespace Quillnest.ForumSystem;

/// <summary>Who may write in a forum: a registered user whose address is verified or whose last provider is Facebook.</summary>
public static class PostingGate
{
    private static bool MayWrite =>
        !UserDataManager.Instance.CurrentUser.Anonymous
        && AuthenticationManager.Instance.User is { IsEmailVerified: true } or { Providers: [.., ProviderIds.Facebook] };

    /// <summary>Answers a tap that asks to write: goes on, or offers the way to the profile.</summary>
    public static void Pass(Action write)
    {
        SoundController.Click();
        if (MayWrite)
        {
            write();
            return;
        }

        PromptController.Instance.PromptDoubleButton(
            "Mesaj gönderebilmek için giriş yapmalısın.", "Uyarı", PromptType.Warning,
            NavigationController.Instance.LoadProfileScene, confirmText: "Giriş Yap", cancelText: "Hayır");
    }
}
