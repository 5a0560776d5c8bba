/*
 * Checks that diary data survives JSON and that a content report reaches the back end through the
 * diary scene. The first test works on data objects alone but starts the app, because a request
 * takes its creator from the signed-in user. The second loads the scene itself, fills in the
 * report panel and makes two sends fail before one succeeds.
 */
using System.Net;
using System.Text.Json;
using Avalonia.Controls;
using Quillnest.Community;
using Quillnest.LibrarySystem;
using Quillnest.Platform.Engine;
using Quillnest.Protocol;
using Quillnest.Shell;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Community;

public sealed class DiaryTests : AppTest
{
    [Fact]
    public Task Records_read_oldest_first_and_keep_their_flags_through_json() => Run(async app =>
    {
        await app.Start();
        // The later entry comes first, with a typed time and its flag as text; the earlier one has
        // a plain date text and no flag. Neither has content, which must read as empty text and
        // not as null.
        var stored = ValueCodec.DecodeFields("""
            {"diaryEntries": {
              "a": {"entryTitle": "Sonra", "entryDate": {"$time": "2026-03-02T10:00:00.000Z"}, "published": "true"},
              "b": {"entryTitle": "Önce", "entryDate": "2026-01-02 10:00"}}}
            """u8.ToArray());

        var diary = JsonSerializer.Deserialize<DiaryData>(
            JsonSerializer.Serialize(new DiaryData(stored, new LibraryItemBaseData())))!;
        // No creator is passed in, yet the request must come back with app.Uid.
        var request = DiaryRequestObject.CreateFromJSON(
            JsonSerializer.Serialize(new DiaryRequestObject(
                "kapak", "kâğıt", "g1", "Günlük", isAnonymous: true, isPrivate: false)))!;

        Assert.Equal([("Önce", "", false), ("Sonra", "", true)],
            diary.diaryEntries.Select(e => (e.entryTitle, e.entryContent, e.isPublished)));
        Assert.Equal((app.Uid, true, false), (request.creatorId, request.isAnonymous, request.isPrivate));
    });

    [Fact]
    public Task A_report_is_thanked_for_only_once_it_has_arrived_and_stops_at_its_length() => Run(async app =>
    {
        await app.Start();
        Scenes.Load(SceneController.Instance.DiarySceneIndex);
        var view = Scenes.Find<DiaryReportViewController>()!;
        view.SetupPage("g1");
        view.IsVisible = true;
        // One character over the limit, so exactly the last one must be dropped.
        await app.Type("Açıklama", new string('a', TextLimits.Report + 1));
        Assert.Equal(TextLimits.Report, app.Control<TextBox>("Açıklama").Text?.Length);
        await app.Type("Açıklama", "Kaba dil");

        const string tooLarge = """{"error":"A report's description has at most 5000 characters.","code":"too-large"}""";
        // A refusal for size gets its own message, since sending the same text again could not
        // help; the plain failure below does ask for another try.
        using (app.Network.Answer(HttpStatusCode.RequestEntityTooLarge, tooLarge, "reportUserCreatedContent"))
            await app.Tap("Bildir");
        await app.UntilSeen(Prompts.TooLong);
        await app.Tap("Tamam");
        using (app.Network.Fail("reportUserCreatedContent")) await app.Tap("Bildir");
        await app.UntilSeen("Geri bildirimin gönderilemedi, lütfen tekrar dene.");
        await app.Tap("Tamam");
        await app.Tap("Bildir");
        await app.Tap("Geri Dön");

        // Single also proves that the two failed sends stored nothing.
        var report = Assert.Single(await app.Backend.ListAsync("ContentReports")).Fields;
        Assert.Equal(["g1", "Kaba dil"], [report["ContentId"], report["Description"]]);
    });
}
