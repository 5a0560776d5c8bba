namespace Quillnest.Community;

/// <summary>Asks for a store rating, but only of a reader who has reached the end of an episode.</summary>
public sealed class UserFeedbackManager : Manager<UserFeedbackManager>
{
    private bool canReview;

    public void AllowFeedbackManagerToAskForReviews() => canReview = true;

    public void RequestReview()
    {
        if (canReview) Review().Forget();
    }

    private async Task Review()
    {
        if (await WhileAlive(Services.Cloud.StoreReview.RequestReview())) return;

        // The browser may open behind the window or take its time, and the tap would seem to have done nothing.
        if (Services.Device.OpenUrl(ClientSettingsManager.Instance.StorePageUri))
        {
            NotificationManager.Instance.ShowBanner("Uygulamanın sayfası tarayıcında açılıyor.");
        }
    }
}
