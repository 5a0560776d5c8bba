/*
 * Serves new threads, answers and edits with one pop-up, choosing its mode from the posts held by
 * ForumController. A tap on the submit button passes CanSend, goes to ForumManager and comes back
 * as null or a CloudException. Complete then closes the pop-up, shows the suspension notice or
 * offers another try. CountRemainingCharacters recomputes the counter and the button, and has to
 * run before a change in the text, the suspension or processingPost shows on the button.
 */
using Quillnest.Protocol;

namespace Quillnest.ForumSystem;

/// <summary>The pop-up in which a thread is started, a post answered or a text edited.</summary>
public sealed partial class CreatePostViewController : Component
{
    private const int CounterRange = 10;

    private bool processingPost;

    public CreatePostViewController()
    {
        InitializeComponent();
        submitButton.OnTap(SubmitButtonHandler);
        cancelButton.OnTap(ClickCancel);
        postField.TextChanged += (_, _) => CountRemainingCharacters();
        // Frees the submit button when the suspension ends, without waiting for a keystroke.
        suspensionNotice.Ended += CountRemainingCharacters;
    }

    /// <summary>Raised once a text has been stored. The open lists refresh on it.</summary>
    public static event Action? OnSubmit;

    /// <summary>The post that is answered or edited; null for a new thread.</summary>
    public ForumPostData? PostData { get; private set; }

    private static ForumController Screen => ForumController.Instance;

    private static ForumManager Forum => ForumManager.Instance;

    private string Text => postField.Text ?? "";

    private bool CanSend =>
        !processingPost && !string.IsNullOrWhiteSpace(Text) && Text.Length <= TextLimits.Post
        && !UserDataManager.Instance.IsSuspended();

    public void PrepareCreatePostWindow(ForumPostData? postData)
    {
        PrepareWindow(postData);
        if (postData is null) return;
        (titleLabel.Text, replyToLabel.Text, replyToLabel.IsVisible) = ("Cevabın", "@" + postData.OwnerUsername, true);
    }

    public void PrepareEditPostWindow(ForumPostData postData)
    {
        (titleLabel.Text, submitButton.Content, postField.Text) = ("Mesajını düzenle", "Kaydet", postData.Text);
        postField.CaretIndex = Text.Length;
        // Comes after the text is set, so that PrepareWindow counts the loaded post.
        PrepareWindow(postData);
    }

    public async Task SubmitButtonHandler()
    {
        // CanSend is tested again here because processingPost, not the button's state, stops a
        // second tap while a write is under way.
        if (!CanSend) return;
        SoundController.Click();
        processingPost = true;
        if (Screen.ForumPostToBeEdited is { } edited) await HandleEditPostResponse(await WhileAlive(EditPost(edited)));
        else await HandleCreatePostResponse(await WhileAlive(CreatePost()));
        processingPost = false;
        CountRemainingCharacters();
    }

    public void ClickCancel()
    {
        SoundController.Click();
        Screen.CloseCreatePostPanel();
    }

    public void CountRemainingCharacters()
    {
        var remaining = TextLimits.Post - Text.Length;
        characterCounter.IsVisible = remaining <= CounterRange;
        counterLabel.Text = remaining.ToText();
        counterLabel.Foreground = ThemeManager.Instance.Brush(remaining < 0 ? PaletteRole.Danger : PaletteRole.AccentText);
        // Sweeps from 0 to 360 degrees over the last 10 characters: 5 left gives 1 - 0.5, so 180,
        // and the clamp holds a text over the limit at 360.
        counterRing.SweepAngle = 360 * Math.Clamp(1 - ((double)remaining / CounterRange), 0, 1);
        submitButton.IsEnabled = CanSend;
    }

    protected override void OnCreated()
    {
        // The edit is tested first because open details set ForumPostToBeReplied as well, through
        // OpenPostDetails.
        if (Screen.ForumPostToBeEdited is { } edited) PrepareEditPostWindow(edited);
        else PrepareCreatePostWindow(Screen.ForumPostToBeReplied);
    }

    protected override void OnEnabled()
    {
        foreach (var list in Stage.Current.FindChildren<PostListController>()) OnSubmit += list.RefreshFeed;
    }

    protected override void OnStarted() => postField.Focus();

    /// <summary>
    /// Empties the static event, which would otherwise keep old lists reachable and refresh them
    /// again after the next opening.
    /// </summary>
    protected override void OnDisabled() => OnSubmit = null;

    private async Task Complete(CloudException? failure, string tryAgain)
    {
        if (failure is null)
        {
            // Raised before closing, since OnDisabled empties the event.
            OnSubmit?.Invoke();
            Screen.CloseCreatePostPanel();
            return;
        }

        // A suspension that began while the app was open is known only to the back end until the document is read again.
        if (failure.Code == ErrorCodes.Forbidden && await WhileAlive(UserDataManager.Instance.ReloadSuspension()))
        {
            suspensionNotice.IsVisible = true;
            return;
        }

        Prompts.TextNotSent(failure, tryAgain);
    }

    private Task HandleEditPostResponse(CloudException? failure) =>
        Complete(failure, "Mesajın yenilenmedi, lütfen tekrar dene.");

    private Task HandleCreatePostResponse(CloudException? failure)
    {
        // A direct answer counts once: a thread post's RepliedPostId is empty, so it does not
        // match the viewed post's id.
        if (failure is null && PostData is { } answered)
        {
            answered.ReplyCount++;

            // The back end counts an answer to a reply on the thread's first post.
            if (Screen.ForumPostToBeViewed is { } first && first.PostId == answered.RepliedPostId) first.ReplyCount++;
        }

        return Complete(failure, "Mesajın gönderilemedi, lütfen tekrar dene.");
    }

    private Task<CloudException?> CreatePost()
    {
        // Answering reply r1 in thread t1 gives t1, answering t1 itself gives t1, and a new thread
        // gives null, which NewPostObject turns into an empty string.
        var threadId = PostData is { RepliedPostId.Length: > 0 } ? PostData.RepliedPostId : PostData?.PostId;
        return Forum.CreateNewPostAsync(
            new NewPostObject(Forum.ViewedContentId, Text, threadId, PostData?.OwnerUsername, PostData?.OwnerUserId));
    }

    /// <summary>
    /// Without open details the edited post sits in the feed, so EditPostAsync updates that list;
    /// otherwise it updates the details' list.
    /// </summary>
    private Task<CloudException?> EditPost(ForumPostData post) =>
        Forum.EditPostAsync(Text, post.PostId, original: Screen.ForumPostToBeViewed is null);

    private void PrepareWindow(ForumPostData? postData)
    {
        var users = UserDataManager.Instance;
        (PostData, suspensionNotice.IsVisible) = (postData, users.IsSuspended());
        var avatar = InventoryManager.Instance.GetAvatar(users.CurrentUser.AvatarId);
        GeneralUtilities.LoadRemoteImage(avatar?.ImageUrl, userAvatar).Forget();
        CountRemainingCharacters();
    }
}
