namespace Quillnest.LibrarySystem;

/// <summary>A genre chip. A tap opens the genre's story list.</summary>
public sealed partial class TagController : Component
{
    private TagData? tagData;

    public TagController()
    {
        InitializeComponent();
        button.OnTap(ShowTagList);
    }

    /// <summary>The tag's position in <see cref="TagData.All"/>, or -1 when it names no genre.</summary>
    public static int GetTagIndex(string? tag) => tag switch
    {
        "Dram" or "dram" => 0,
        "Gençlik" or "gençlik" or "Genclik" or "genclik" or "Youth" or "youth" => 1,
        "Romantik" or "romantik" or "Romance" or "romance" => 2,
        "Bilim Kurgu" or "bilim kurgu" or "BilimKurgu" or "bilimkurgu" or "Sci-Fi" or "sci-fi"
            or "Science Fiction" or "science fiction" or "ScienceFiction" or "sciencefiction" => 3,
        "Fantastik" or "fantastik" or "Fantasy" or "fantasy" => 4,
        "Macera" or "macera" or "Adventure" or "adventure" => 5,
        _ => -1,
    };

    /// <summary>Shows the tag's genre. Without a tag, or with one that names no genre, the chip hides.</summary>
    public void SetupTag(string? tag)
    {
        tagData = TagData.All.ElementAtOrDefault(GetTagIndex(tag));
        (IsVisible, tagTmp.Text, button.Background) = (tagData is not null, tagData?.TagName, tagData?.Gradient);
    }

    public void ShowTagList()
    {
        if (tagData is not null) LibraryController.OpenStoryListByTag(tagData.TagName);
    }
}
