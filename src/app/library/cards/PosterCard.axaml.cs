/*
 * Hands its layout's elements to the shared card behaviour and leaves it to the card's row to call
 * LoadCover.
 */
namespace Quillnest.LibrarySystem;

/// <summary>The upright story card of the home rows.</summary>
public sealed partial class PosterCard : LibraryItemController
{
    public PosterCard()
    {
        InitializeComponent();
        Parts = new CardParts(openButton, posterImage, storyNameTmp, writerNameTmp, readCountTmp, favButton, firstTag, secondTag);
    }

    protected override CardParts Parts { get; }

    protected override bool DefersCover => true;
}
