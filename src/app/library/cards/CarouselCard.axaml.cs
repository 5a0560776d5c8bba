namespace Quillnest.LibrarySystem;

/// <summary>A featured story as a banner: a strip of its cover under its title.</summary>
public sealed partial class CarouselCard : LibraryItemController
{
    public CarouselCard()
    {
        InitializeComponent();
        Parts = new CardParts(openButton, posterImage, storyNameTmp, writerNameTmp, readCountTmp, favButton);
    }

    protected override CardParts Parts { get; }

    protected override bool DefersCover => true;

    protected override bool AnimatesTap => false;
}
