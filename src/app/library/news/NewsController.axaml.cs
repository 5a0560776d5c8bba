namespace Quillnest.LibrarySystem;

/// <summary>The pop-up that pages through the announcements meant for this reader. It opens at most once in a run.</summary>
public sealed partial class NewsController : Component
{
    private static readonly PerRun<bool> NewsOpened = new(() => false);

    private List<NewsData> newsData = [];
    private int currentPage;

    public NewsController()
    {
        InitializeComponent();
        nextButton.OnTap(NextPage);
        contentContainer.OnTap(NextPage);
        previousButton.OnTap(PreviousPage);
        externalLinkButton.OnTap(GoToExternalLink);
        closeButton.OnTap(CloseNews);
    }

    /// <summary>
    /// Loads the news for a home that has just opened. They lie over the bars too, so they are a scene of their own.
    /// </summary>
    public static void OpenOnce(LibraryController home)
    {
        if (NewsOpened.Value) return;
        NewsOpened.Value = true;
        var news = Scenes.Add(new NewsController(), SortingOrder.News);

        // Slow news must not open over another screen. A whole scene that goes takes them along by itself.
        home.Lifetime.Register(() => Stage.Current.Loop.BeforeDraw(news.CloseNews));
        news.Initialize().Forget();
    }

    public void NextPage() => SetNewsData((currentPage + 1) % newsData.Count);

    public void PreviousPage() => SetNewsData((currentPage + newsData.Count - 1) % newsData.Count);

    public void GoToExternalLink() => Services.Device.OpenUrl(newsData[currentPage].ExternalUrl ?? "");

    public void CloseNews() => Destroy();

    private static async Task<List<NewsData>> GetNewsData()
    {
        try
        {
            var query = CloudServicesManager.Db.From("News").Where("IsPublished", true).OrderBy("SortIndex", descending: true);
            var news = (await query.Get()).ConvertAll(document => new NewsData(document.Fields));
            return news.FindAll(item => item.IsFor(UserDataManager.Instance.CurrentUser));
        }
        catch (OperationCanceledException)
        {
            Log.Error("GetNewsData was canceled.");
        }
        catch (Exception error) when (error is CloudException or FormatException)
        {
            Log.Error("GetNewsData encountered an error: " + error.Message);
        }

        return [];
    }

    private async Task Initialize()
    {
        newsData = await WhileAlive(GetNewsData());
        if (newsData.Count == 0)
        {
            Destroy();
            return;
        }

        SetNewsData(0);
        IsVisible = true;
    }

    private void SetNewsData(int newsIndex)
    {
        var news = newsData[currentPage = newsIndex];
        newsImage.Clear();
        newsImage.IsVisible = !string.IsNullOrEmpty(news.ImageUrl);
        GeneralUtilities.LoadRemoteImage(news.ImageUrl, newsImage).Forget();
        externalLinkButton.IsVisible = !string.IsNullOrEmpty(news.ExternalUrl);
        (newsTitleTmp.Text, newsTextTmp.Text) = (news.Title, news.Text);
        pageTmp.Text = string.Format(Turkish.Culture, "{0} / {1}", newsIndex + 1, newsData.Count);
        scroll.JumpTo(0);
    }
}
