/*
 * Shows one episode of a story and offers the actions that fit the reader's progress.
 * PrepareChapterListItem compares the episode's number with the last played one and picks the
 * finished, in-progress or locked look; an owned episode in progress then offers download or play,
 * depending on its cached files. Purchase, play and reset go to the page, which also supplies the
 * progress, while downloading is handled here.
 */
using Material.Icons;
using Quillnest.StorySystem;

namespace Quillnest.LibrarySystem;

/// <summary>An episode's row. Only the episode in progress can be downloaded and played; earlier ones offer a reset.</summary>
public sealed class EpisodeListItemController : ChapterRow
{
    private readonly StoryDetailsController page;
    private readonly StoryData story;
    private readonly ChapterData episode;
    private bool downloading;

    public EpisodeListItemController(StoryDetailsController page, StoryData story, ChapterData episode)
        : base("Oyna", "Baştan oyna")
    {
        (this.page, this.story, this.episode) = (page, story, episode);
        Glyph.SetKind(View.ReadButton, MaterialIconKind.Play);
        View.ReadButton.OnTap(ClickPlay);
        View.ReadButton.Track(new PlayEpisodeButton(PlayEpisodeButton.PlayButtonLocation.StoryPage));
        View.DownloadButton.OnTap(DownloadEpisodeDependencies);
        View.DownloadButton.Track(new DownloadEpisodeButton(DownloadEpisodeButton.DownloadButtonLocation.StoryPage));
        View.ReplayButton.OnTap(ClickReset);
    }

    private UserStoryData Progress => page.CurrentStoryUserData;

    private bool IsOwned => episode.IsFree || Progress.LastPurchasedEpisode >= ChapterId;

    public void PrepareChapterListItem()
    {
        // Comes first, because it sets ChapterId, which the comparisons below and IsOwned read.
        // With 3 as the last played episode, 1 and 2 are finished, 3 is in progress and 4 is
        // locked.
        ShowChapter(episode.ChapterId, episode.ChapterName, story.EpisodeCost);
        if (ChapterId < Progress.LastPlayedEpisode) PrepareForFinished();
        else if (ChapterId == Progress.LastPlayedEpisode) PrepareForInProgress().Forget();
        else PrepareForLocked();
    }

    protected override void OnCreated() => PrepareChapterListItem();

    protected override Task PurchaseChapter() => page.PurchaseEpisode(story, ChapterId);

    private void PrepareForFinished()
    {
        ShowName(active: false, withBadge: false);
        Offer(View.ReplayButton);
    }

    private async Task PrepareForInProgress()
    {
        ShowName(active: true, withBadge: true);
        if (!IsOwned)
        {
            Offer(View.PurchaseButton);
            return;
        }

        // Nothing is offered while the file list is on its way.
        Offer();
        var files = await WhileAlive(episode.GetDownloadList(story));
        // Without a file list the download button appears, and a tap on it asks for the list
        // again.
        if (files is null || FileCacheManager.NeedsDownloading(files).Count > 0) Offer(View.DownloadButton);
        else PrepareForPlaying();
    }

    private void PrepareForPlaying()
    {
        var checkpoint = Progress.LastCheckpoint;
        var begun = checkpoint is not (UserStoryData.NoCheckpoint or "") && checkpoint != episode.FirstLineId;
        ShowName(active: true, withBadge: !begun);
        Offer(View.ReadButton);
        // Set after Offer, which hides whatever it was not given.
        View.ReplayButton.IsVisible = begun;
    }

    private void PrepareForLocked()
    {
        // An episode is for sale only straight after a free one or after the last purchased: with
        // 4 purchased, 5 shows the purchase button and 6, after a paid 5, the padlock.
        var isNext = story.FindChapter(ChapterId - 1) is { IsFree: true } || ChapterId == Progress.LastPurchasedEpisode + 1;
        ShowName(active: false, withBadge: true);
        Offer(!IsOwned && isNext ? View.PurchaseButton : View.Padlock);
    }

    private void ShowName(bool active, bool withBadge)
    {
        Emphasise(active);
        View.NewBadge.IsVisible = withBadge && IsNew(episode.PublishedAt);
    }

    private async Task DownloadEpisodeDependencies()
    {
        SoundController.Click();
        // A second tap during a download would otherwise start it twice.
        if (downloading) return;
        (downloading, View.DownloadFailure.IsVisible) = (true, false);
        var complete = await WhileAlive(episode.GetDownloadList(story)) is { } files
            && await WhileAlive(FileCacheManager.DownloadAssets(files, ProgressDownloadCircle));
        (downloading, View.DownloadFailure.IsVisible) = (false, !complete);
        // After a failure the download button stays on offer, so another tap tries again.
        if (complete) PrepareForPlaying();
    }

    /// <summary>
    /// A progress of 0.25 sweeps 90 degrees.
    /// </summary>
    private void ProgressDownloadCircle(float progress) => View.ProgressCircle.SweepAngle = 360 * progress;

    private Task ClickPlay()
    {
        SoundController.Click();
        return page.PlayEpisode(ChapterId);
    }

    private void ClickReset()
    {
        SoundController.Click();
        PromptController.Instance.PromptDoubleButton(
            "Aynı bölümü tekrar oynamak istediğinde, hikayeyi seçtiğin bölümden itibaren baştan oynaman gerekecek. Bu işlemi yapmak istediğinden emin misin?",
            "Onay", PromptType.Warning, ResetProgressToThisEpisode);
    }

    private void ResetProgressToThisEpisode() => page.ResetStoryProgressToEpisode(ChapterId);
}
