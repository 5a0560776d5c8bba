namespace Quillnest.ForumSystem;

/// <summary>The look that the feed and the details share: the rows, and what stands in for or after them.</summary>
public sealed partial class PostList : UserControl
{
    public PostList()
    {
        InitializeComponent();
        LoadMore.Track(new LoadMorePostsButton());
        ToTop.Track(new ForumMoveToTopButton());
    }
}
