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
        if (!await WhileAlive(Services.Cloud.StoreReview.RequestReview())) Services.Device.OpenUrl(Services.Settings.StorePageAddress);
    }
}
