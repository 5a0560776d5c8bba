namespace Quillnest.StorySystem;

/// <summary>A place in a story and the address of its picture.</summary>
public sealed class Background
{
    public Background(IReadOnlyDictionary<string, object?> fields, string id)
    {
        fields.RejectNulls("backgroundName", "imageUrl");
        Id = id;
        Name = fields.Text("backgroundName");
        ImageUrl = fields.Text("imageUrl");
    }

    public string Id { get; }
    public string? Name { get; }
    public string? ImageUrl { get; }
}
