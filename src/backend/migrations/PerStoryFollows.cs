using Quillnest.Backend.Community;
using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Migrations;

/// <summary>
/// Before the stories that an account follows were counted, each device's follow was counted in an entry of its own under the
/// account that followed, named by the hash of the subscription's path. The account may since have left the device to another,
/// which the device is bound to now, so each entry counts for the account it lies under: its device joins that account's
/// record of the story, as a follow from it would now, and the entry goes. The subscriptions themselves, which announcements
/// go through, stay as they are.
/// </summary>
/// <remarks>
/// An entry names its subscription only by a hash, so the migration first notes each subscription of the catalogue's stories
/// under its hash, then goes through every account's entries, and at last takes its notes away.
/// </remarks>
internal sealed class PerStoryFollows : IMigration
{
    private const int ReadsPerStep = 100;
    private const string Notes = "_older-follows";
    private const string Phase = "phase";
    private const string Noting = "noting";
    private const string Counting = "counting";
    private const string Clearing = "clearing";

    public string Name => "per-story-follows";

    public Task<FieldMap?> StepAsync(Transaction transaction, FieldMap? progress) => progress.Text(Phase) switch
    {
        Counting => CountAsync(transaction, progress.Text("account"), progress.Text("entry")),
        Clearing => ClearAsync(transaction),
        Noting => NoteAsync(transaction, progress.Text("story"), progress.Text("device")),
        // The start, or where a build that took no notes got to, which this one starts again from: a follow counts once.
        _ => NoteAsync(transaction, "", ""),
    };

    private static string EntriesOf(string uid) => $"_subscriptions/{uid}/entries";

    // Each subscription of each story, under the name of the entries that counted it.
    private static async Task<FieldMap?> NoteAsync(Transaction transaction, string story, string after)
    {
        if (story == "")
        {
            if (await transaction.ListIdsAsync(Paths.Stories, limit: 1) is not [var first]) return Started();
            story = first;
        }
        for (var budget = ReadsPerStep; ;)
        {
            var devices = await transaction.ListIdsAsync(Topics.Subscribers(story), after, budget);
            foreach (var device in devices)
            {
                var entry = Secrets.Hash(Topics.SubscriberOf(story, device));
                await transaction.PutAsync($"{Notes}/{entry}", new() { ["story"] = story, ["device"] = device });
            }
            if (devices.Count == budget) return new() { [Phase] = Noting, ["story"] = story, ["device"] = devices[^1] };
            if (await transaction.ListIdsAsync(Paths.Stories, story, 1) is not [var next]) return Started();
            (story, after) = (next, "");
            // A story without followers costs a read too, so that a step stays short over a long catalogue.
            budget -= devices.Count + 1;
            if (budget <= 0) return new() { [Phase] = Noting, ["story"] = story, ["device"] = after };
        }
    }

    private static FieldMap Started() => new() { [Phase] = Counting, ["account"] = "", ["entry"] = "" };

    // Each account's entries after the one named; an account of "" is before the first.
    private static async Task<FieldMap?> CountAsync(Transaction transaction, string account, string after)
    {
        if (account == "")
        {
            if (await transaction.ListIdsAsync(Paths.Accounts, limit: 1) is not [var first]) return new() { [Phase] = Clearing };
            account = first;
        }
        for (var budget = ReadsPerStep; ;)
        {
            var entries = await transaction.ListIdsAsync(EntriesOf(account), after, budget);
            foreach (var entry in entries) await CountEntryAsync(transaction, account, entry);
            if (entries.Count == budget) return new() { [Phase] = Counting, ["account"] = account, ["entry"] = entries[^1] };
            if (await transaction.ListIdsAsync(Paths.Accounts, account, 1) is not [var next]) return new() { [Phase] = Clearing };
            (account, after) = (next, "");
            budget -= entries.Count + 1;
            if (budget <= 0) return new() { [Phase] = Counting, ["account"] = account, ["entry"] = after };
        }
    }

    // An entry whose subscription has gone, or is not of a story, counts nothing, as no follow stands behind it.
    private static async Task CountEntryAsync(Transaction transaction, string uid, string entry)
    {
        if (await transaction.PeekAsync($"{Notes}/{entry}") is { } note)
        {
            var (record, device) = (Topics.StoryOf(uid, note.Text("story")), note.Text("device"));
            var devices = (await transaction.GetAsync(record)).List(Topics.DevicesField);
            // An account that followed again from the device since, through a build that counts stories, has it already.
            if (!devices.Contains(device))
                await transaction.PutAsync(record, new() { [Topics.DevicesField] = devices.Append(device).ToList() });
        }
        await transaction.PutAsync($"{EntriesOf(uid)}/{entry}", null);
    }

    private static async Task<FieldMap?> ClearAsync(Transaction transaction)
    {
        var notes = await transaction.ListIdsAsync(Notes, limit: ReadsPerStep);
        foreach (var note in notes) await transaction.PutAsync($"{Notes}/{note}", null);
        return notes.Count < ReadsPerStep ? null : new() { [Phase] = Clearing };
    }
}
