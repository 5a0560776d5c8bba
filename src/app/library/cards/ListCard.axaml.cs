namespace Quillnest.LibrarySystem;

/// <summary>The wide story card of the lists and of the continue-reading row.</summary>
public sealed partial class ListCard : LibraryItemController
{
    public ListCard()
    {
        InitializeComponent();
        Parts = new CardParts(openButton, posterImage, storyNameTmp, writerNameTmp, readCountTmp, favButton, firstTag, secondTag);
    }

    protected override CardParts Parts { get; }

    public override void SetLibraryItemData(LibraryItemBaseData story)
    {
        base.SetLibraryItemData(story);
        facts.IsVisible = !story.IsPlaceholder;
    }
}
