namespace Quillnest.Tests.Support;

/// <summary>Puts a forum and its posts into a back end, and walks a reader to them.</summary>
public static class ForumContent
{
    public const string StoryId = "ay";
    public const string Title = "Ay Işığı";

    public static Task AddForum(this TestBackend backend, string id = StoryId, string title = Title) =>
        backend.PublishAsync($"Stories/{id}", Catalogue.Story(title));

    /// <summary>Adds a post whose text is its id. Without an author it is by someone whose account is gone.</summary>
    public static Task AddPost(
        this TestBackend backend, string id, int minute = 0, TestReader? author = null, Fields? with = null)
    {
        var fields = (author ?? new TestReader(backend.BaseAddress, "giden")).PostFields(StoryId, id);
        fields["Date"] = Catalogue.PublishedAt.AddMinutes(minute);
        foreach (var (key, value) in with ?? []) fields[key] = value;
        return backend.PublishAsync($"Posts/{id}", fields);
    }

    /// <summary>Adds the posts "p1", "p2", ..., or the replies "r1", "r2", ... to a thread, a minute apart.</summary>
    public static async Task AddPosts(this TestBackend backend, int first, int last, string threadId = "")
    {
        for (var number = first; number <= last; number++)
        {
            var id = FormattableString.Invariant($"{(threadId == "" ? "p" : "r")}{number}");
            await backend.AddPost(id, number, with: new() { ["RepliedPostId"] = threadId });
        }
    }

    public static async Task OpenForum(this TestApp app, string title = Title)
    {
        await app.Tap("Forum");
        await app.Tap(title);
        await app.UntilSeen("Yaz");
        await app.Advance(0.2);
    }
}
