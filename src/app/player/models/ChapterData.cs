/*
 * Holds one episode's stored fields and gathers what the episode has to download. GetDownloadList
 * queries the story's characters and backgrounds for this episode, adds them to the StoryData it
 * is given and keeps their picture addresses in DownloadList. That list doubles as the cache: once
 * it has an entry, later calls return it with no query and leave the story as it is.
 */
using System.Globalization;

namespace Quillnest.StorySystem;

/// <summary>One episode of an interactive story.</summary>
public sealed class ChapterData
{
    public ChapterData(IReadOnlyDictionary<string, object?> fields, string id)
    {
        fields.RejectNulls("chapterName", "firstLineId", "scenarioUrl", "publishedAt");
        ChapterId = FieldValue.ToInt(id);
        ChapterName = fields.Text("chapterName");
        FirstLineId = fields.Text("firstLineId") ?? "B01";
        ScenarioUrl = fields.Text("scenarioUrl");
        PublishedAt = fields.Date("publishedAt");
        // A number is converted here, so 0 gives false and 1 gives true; any other content, or no
        // field at all, is left to Flag.
        IsFree = fields.GetValueOrDefault("isFree") is long or double
            ? Convert.ToBoolean(fields["isFree"], CultureInfo.InvariantCulture)
            : fields.Flag("isFree");
    }

    public int ChapterId { get; }
    public string? ChapterName { get; }
    public string FirstLineId { get; }
    public string? ScenarioUrl { get; }
    public DateTime PublishedAt { get; }
    public bool IsFree { get; }
    public List<string> DownloadList { get; private set; } = [];

    /// <summary>Adds the episode's characters and backgrounds to the story and lists the addresses of their pictures.</summary>
    /// <returns>Null when they could not all be read; the next call tries again.</returns>
    public async Task<List<string>?> GetDownloadList(StoryData currentStoryData)
    {
        // An episode without pictures leaves the list empty and is queried again on the next call.
        // That adds nothing twice, since the story keeps the first entry for an id.
        if (DownloadList.Count > 0) return DownloadList;
        try
        {
            // Both queries finish before the story is touched, so a CloudException from either one
            // adds nothing to it.
            var characters = (await InThisEpisode("Characters")).ConvertAll(found => new Character(found.Fields, found.Id));
            var backgrounds = (await InThisEpisode("Backgrounds")).ConvertAll(found => new Background(found.Fields, found.Id));
            characters.ForEach(currentStoryData.AddCharacter);
            backgrounds.ForEach(currentStoryData.AddBackground);
            // Backgrounds without an address drop out here, and Distinct below lists a shared
            // picture once.
            var pictures = characters.SelectMany(c => c.PictureUrls).Concat(backgrounds.Select(b => b.ImageUrl).OfType<string>());
            return DownloadList = [.. pictures.Distinct()];
        }
        catch (CloudException error)
        {
            Log.Error("GetDownloadList() encountered an error: " + error.Message);
            return null;
        }

        Task<List<Snapshot>> InThisEpisode(string collection) => CloudServicesManager.Db
            .From($"{Paths.Story(currentStoryData.StoryId)}/{collection}").WhereContains("episodes", ChapterId.ToText()).Get();
    }
}
