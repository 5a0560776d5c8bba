/*
 * Shows one post in a reusable cell and sends its taps on to ForumController or to the dialogs of
 * the surrounding screen. Both PreparePost forms end in Show, which moves the event subscriptions
 * to the new post, fills in texts and counts, and starts the like check and the avatar read. Those
 * answers can arrive when the cell already holds another post, so the code after each wait looks
 * at the current post again. A post must be given before a handler runs, since Post throws without
 * one.
 */
using System.Globalization;
using Option = Quillnest.ForumSystem.DropDownOptionsController.ForumOptionsButtonType;

namespace Quillnest.ForumSystem;

/// <summary>The cell of the feed and the details list. It is reused, and shows nothing of an earlier post.</summary>
public sealed partial class ForumPostController : Component
{
    private ForumPostData? postData;
    /// <summary>
    /// Set by the details list and not cleared again, so a cell used there cannot go back to the
    /// feed.
    /// </summary>
    private bool isDetailedPost;

    public ForumPostController()
    {
        InitializeComponent();
        card.OnTap(ClickPost);
        author.OnTap(ClickProfile);
        likeButton.OnTap(ClickLike);
        replyButton.OnTap(ClickReply);
        options.Trigger.OnTap(ClickOptions);
        options.Entry(Option.Edit).Chosen += ClickEdit;
        options.Entry(Option.Delete).Chosen += ClickDelete;
        options.Entry(Option.Report).Chosen += ClickReport;
    }

    private static PostLikes Likes => ForumManager.Instance.Likes;

    private ForumPostData Post => postData ?? throw new InvalidOperationException("The cell has not been given a post.");

    /// <summary>
    /// Null outside an IPostScreen; taps for the profile, deletion and reporting then do nothing.
    /// </summary>
    private PostPanels? Panels => this.FindParent<IPostScreen>()?.Panels;

    /// <summary>Fills a cell of the feed.</summary>
    public void PreparePost(ForumPostData post) => Show(post);

    /// <summary>Fills a cell of the details list, whose first row is the viewed post.</summary>
    public void PreparePost(ForumPostData post, int index)
    {
        isDetailedPost = true;
        card.IsHitTestVisible = card.Focusable = false;
        card.Classes.Set("viewed", index == 0);
        // Replies are indented by 48 and the viewed post is not; the vertical margins stay as they
        // were.
        Margin = new Thickness(index == 0 ? 0 : 48, Margin.Top, 0, Margin.Bottom);
        replyPrefix.Text = string.IsNullOrEmpty(post.RepliedPostUserName) ? "" : $"@{post.RepliedPostUserName}, ";
        Show(post);
    }

    public void ClickPost()
    {
        if (!isDetailedPost) ForumController.Instance.OpenPostDetails(Post);
    }

    public void ClickProfile() => Panels?.OpenProfileCard(Post.OwnerUserId);

    public void ClickReply() => PostingGate.Pass(() => ForumController.Instance.OpenCreatePostPanel(Post));

    public void ClickOptions()
    {
        var user = UserDataManager.Instance.CurrentUser;
        // A registered author may edit and delete. Everyone else gets the report entry, including
        // an anonymous user on a post of their own.
        options.Offer(Post.OwnerUserId == user.Uid && !user.Anonymous ? [Option.Edit, Option.Delete] : [Option.Report]);
        options.OptionsToggle();
    }

    public void ClickEdit() => ForumController.Instance.OpenEditPostPanel(Post);

    public void ClickDelete() => Panels?.OpenDeletePanel(Post);

    public void ClickReport() => Panels?.OpenReportPanel(Post.PostId);

    public async Task ClickLike()
    {
        if (!Likes.CanLike(Post)) return;
        SoundController.Click();
        // A false result leaves the heart as it is. After a true one, ActivateLikeIcon asks about
        // the post now in the cell, which may not be the one tapped.
        if (await WhileAlive(LikePostAsync())) ActivateLikeIcon();
    }

    public Task<bool> LikePostAsync() => Likes.Like(Post);

    public async Task CheckIfLiked()
    {
        await WhileAlive(Likes.Check(Post));
        ActivateLikeIcon();
    }

    /// <summary>Fills the heart if the post shown now is liked, whichever post an answer was about.</summary>
    public void ActivateLikeIcon() => likeButton.IsLiked = Likes.IsLiked(Post);

    public void UpdateLikeCount()
    {
        likeButton.ShowCount(Post.LikeCount.ToText());
        ActivateLikeIcon();
    }

    public void UpdateReplyCount() => replyCountLabel.Text = Post.ReplyCount.ToText();

    /// <summary>Has the cell measured again for its new text.</summary>
    public void ResizePostHeight() => body.InvalidateMeasure();

    /// <summary>
    /// Unsubscribes from the post, which may outlive the cell and would go on calling it.
    /// </summary>
    protected override void OnDestroyed() => Follow(null);

    /// <summary>
    /// The day comes before the month in every culture, but the slash stands for the culture's own
    /// date separator and the time takes its short form.
    /// </summary>
    private static string Format(DateTime date) => string.Create(CultureInfo.CurrentCulture, $"{date:d/M/yy}  {date:t}");

    private void Show(ForumPostData post)
    {
        // Kept before Follow overwrites the field, for the comparison of ids below.
        var previous = postData;
        Follow(post);
        usernameLabel.Text = post.OwnerUsername;
        dateLabel.Text = Format(post.Date);
        // Equal dates count as not edited.
        dateEditedLabel.IsVisible = post.DateEdited > post.Date;
        if (dateEditedLabel.IsVisible) dateEditedLabel.Text = "~  " + Format(post.DateEdited);
        postText.Text = post.Text;
        isPinnedIndicator.IsVisible = post.IsPinned;
        ResizePostHeight();
        UpdateLikeCount();
        UpdateReplyCount();

        // A page that arrives redraws the rows in view, which must not blink or lose an open menu.
        if (post.PostId != previous?.PostId)
        {
            options.Reset();
            avatarImage.Clear();
            CheckIfLiked().Forget();
        }

        // Covers a new post, whose picture was just cleared, and also a redraw of the same post
        // whose avatar has not arrived or failed to load.
        if (avatarImage.Source is null) ShowAvatar(post).Forget();
    }

    private void Follow(ForumPostData? post)
    {
        // The handlers leave the old post before the field changes; otherwise its likes and
        // replies would go on updating a cell that shows another post. Null on either side is
        // skipped.
        postData?.OnLike -= UpdateLikeCount;
        postData?.OnReply -= UpdateReplyCount;
        postData = post;
        postData?.OnLike += UpdateLikeCount;
        postData?.OnReply += UpdateReplyCount;
    }

    private async Task ShowAvatar(ForumPostData post)
    {
        // The app's own posts have no user behind them.
        author.IsHitTestVisible = author.Focusable = !post.IsFromApp;
        if (post.IsFromApp)
        {
            avatarImage.Source = Assets.Logo;
        }
        else if (await WhileAlive(post.SetPostOwnerAvatar().Succeeds()) && post.PostId == Post.PostId)
        {
            // Reached when the avatar id was read and the cell still shows this post. Ids are
            // compared, so a different object for the same post passes.
            await avatarImage.LoadAvatar(post.OwnerAvatar);
        }
    }
}
