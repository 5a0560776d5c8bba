using Avalonia.Automation;
using Avalonia.Input;

namespace Quillnest.LibrarySystem;

/// <summary>What every story card does, whatever its layout: show a story, open its page and keep its heart in step.</summary>
public abstract class LibraryItemController : Component
{
    private const double PressSeconds = 0.1;
    private const double FadeSeconds = 0.25;
    private const double FadeBackAfterSeconds = 0.4;

    /// <summary>Raised with the story's id once the back end has accepted a change of a card's heart.</summary>
    public static event Action<string>? OnFavoriteStatusChangeLIC;

    public LibraryItemBaseData Story { get; private set; } = new();

    public Picture PosterImage => Parts.Poster;

    protected abstract CardParts Parts { get; }

    /// <summary>Whether the card's row decides when to call <see cref="LoadCover"/>.</summary>
    protected virtual bool DefersCover => false;

    protected virtual bool AnimatesTap => true;

    private bool IsTextStory => Story.Type == LibraryItemBaseData.LibraryItemType.text;

    public virtual void SetLibraryItemData(LibraryItemBaseData story)
    {
        var (parts, sameStory) = (Parts, story == Story);
        Story = story;
        if (!DefersCover && !sameStory) LoadCover();
        (parts.StoryName.Text, parts.WriterName.Text) = (story.Title, story.WriterName);
        parts.ReadCount.Text = GeneralUtilities.ConvertNumberToShortenedString(story.ViewCount);
        foreach (var (index, chip) in parts.Tags.Index()) chip.SetupTag(story.Tags.ElementAtOrDefault(index));
        AutomationProperties.SetLabeledBy(parts.Open, parts.StoryName);
        ShowFavoriteStatus();
    }

    public void LoadCover()
    {
        // A cover that fails to load must not leave the last story's in its place.
        SetPlaceholderColor();
        GeneralUtilities.LoadRemoteImage(Story.CoverUrl, PosterImage).Forget();
    }

    public void EnableItemDetails(bool animated)
    {
        var (library, story, isText) = (LibraryManager.Instance, Story, IsTextStory);
        if (library.libraryItemDetailsOpen || story.IsPlaceholder) return;
        SoundController.Click();
        library.libraryItemDetailsOpen = true;
        if (animated) PlayClickAnimation(Open);
        else Open();
        AnalyticsManager.Instance.SendStorySelectEvent(story.Id);

        void Open()
        {
            library.ViewedLibraryItemBaseData = story;
            if (isText) NavigationController.Instance.LoadTextStoryDetailsScene();
            else NavigationController.Instance.LoadStoryDetailsScene();
        }
    }

    public async Task FavoriteButtonClicked()
    {
        if (Story.IsPlaceholder) return;
        var (users, id) = (UserDataManager.Instance, Story.Id);
        var liked = Parts.Favorite.IsLiked = !Parts.Favorite.IsLiked;
        var change =
            IsTextStory ? users.ChangeUserTextStoryFavoriteStatus(id, liked) : users.ChangeUserStoryFavoriteStatus(id, liked);
        if (await change) OnFavoriteStatusChangeLIC?.Invoke(id);
        else ShowFavoriteStatus();
    }

    public void FavouriteStatusChangedExternally(string storyId)
    {
        if (storyId == Story.Id) ShowFavoriteStatus();
    }

    // Navigation owns the first half, so that a card that goes meanwhile cannot leave the guard set with no page to clear it.
    public void PlayClickAnimation(Action onComplete) =>
        NavigationController.Instance.Tweens.Scale(PosterImage, 0.9, PressSeconds).Then(() =>
        {
            Tweens.Scale(PosterImage, 1, PressSeconds);
            onComplete();
        });

    public async Task PosterFadeOutAndIn()
    {
        _ = Tweens.Fade(PosterImage, 0, FadeSeconds).Eased(Ease.Linear);
        await Wait(FadeBackAfterSeconds);
        PosterFadeIn();
    }

    public void PosterFadeIn() => Tweens.Fade(PosterImage, 1, FadeSeconds).Eased(Ease.Linear);

    public void SetPlaceholderColor() => PosterImage.Clear();

    public void TakeFocus() => Parts.Open.Focus(NavigationMethod.Directional);

    protected override void OnCreated()
    {
        Parts.Open.OnTap(() => EnableItemDetails(AnimatesTap));
        Parts.Favorite.OnTap(FavoriteButtonClicked);
        Listen(
            () =>
            {
                OnFavoriteStatusChangeLIC += FavouriteStatusChangedExternally;
                StoryDetailsController.OnFavoriteStatusChange += FavouriteStatusChangedExternally;
                TextStoryDetailsController.OnFavoriteStatusChange += FavouriteStatusChangedExternally;
            },
            () =>
            {
                OnFavoriteStatusChangeLIC -= FavouriteStatusChangedExternally;
                StoryDetailsController.OnFavoriteStatusChange -= FavouriteStatusChangedExternally;
                TextStoryDetailsController.OnFavoriteStatusChange -= FavouriteStatusChangedExternally;
            });
    }

    // Read, not flipped: a card filled while a like was on its way shows the new state already.
    private void ShowFavoriteStatus()
    {
        var user = UserDataManager.Instance.CurrentUser;
        Parts.Favorite.IsLiked = IsTextStory ? user.TextStoryFavoriteStatus(Story.Id) : user.StoryFavoriteStatus(Story.Id);
    }

    /// <summary>The elements that a card's layout provides.</summary>
    protected sealed record CardParts(
        Button Open, Picture Poster, TextBlock StoryName, TextBlock WriterName, TextBlock ReadCount, LikeButton Favorite,
        params TagController[] Tags);
}
