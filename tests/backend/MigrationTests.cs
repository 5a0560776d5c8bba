/*
 * Checks that follows and usernames stored by older builds keep their meaning under the present
 * rules. Tests write records in an older shape past the API, then start the back end again or run
 * a migration once more, and look at the outcome through claims, follows, queries and stored
 * documents. Status 409 answers both a name that is taken and a follow beyond the account's
 * allowance. The migrations at work are per-story-follows and username-keys; the tests of
 * interrupted and simultaneous starts follow the latter through its log lines, so the wording of
 * those lines matters here.
 */
using System.Text;
using Quillnest.Backend;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>Starting on data that the build before the stored-data migrations left, as that build stored it.</summary>
public abstract class MigrationTests(Store store) : BackendTest(store)
{
    /// <summary>
    /// Logged by a step that starts at the beginning. A step that carries on from a stored place
    /// logs "from {" instead, and the tests below tell the two apart by this.
    /// </summary>
    private const string FirstStep = "Migrating username-keys on from the start";

    [Fact]
    public async Task An_upgrade_counts_the_stories_followed_before_and_still_announces_them()
    {
        var reader = await Backend.NewReaderAsync();
        await Backend.PublishAsync("Stories/ay", Json("{'title':'Ay','isPublished':true}"));

        // Two devices of one account follow the same story, which has to count as one story
        // against the limit of 4.
        await Backend.UpgradeFromAsync(
            [.. OlderFollow(reader.Uid, "phone", "ay"), .. OlderFollow(reader.Uid, "tablet", "ay")],
            options => options with { Embedded = false, Limits = new() { SubscriptionsPerAccount = 4 } });

        // With ay counted once, these three fill the allowance and deniz would be the fifth story.
        // Had ay counted once per device, yildiz would already be refused.
        foreach (var story in new[] { "su", "gece", "yildiz" }) await Follow(reader, "phone", story);
        Assert.Equal(409, await StatusOf(Follow(reader, "phone", "deniz")));
        // Accepted although the allowance is full, because ay is among the stories already
        // counted.
        await Follow(reader, "tablet", "ay");
        Assert.Empty(await Backend.ListAsync($"_subscriptions/{reader.Uid}/entries"));
        await Backend.PublishAsync("Stories/ay/Chapters/2", Json("{'isPublished':true}"));
        // One notification for the account, though two of its devices follow the story.
        Assert.Equal("Ay", Assert.Single(await NotificationsOf(reader))["Keyword"]);
    }

    [Fact]
    public async Task Each_follow_from_before_counts_for_the_account_that_followed_even_once_another_holds_the_device()
    {
        var (first, second, again) =
            (await Backend.NewReaderAsync(), await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        foreach (var story in new[] { "ay", "su" }) await Backend.PublishAsync($"Stories/{story}", Json("{'isPublished':true}"));
        // Enough accounts, and follows of one account, that the migration takes them over several steps.
        var many = Enumerable.Range(0, 130).Select(n => $"okur{n:000}").ToList();
        var devices = Enumerable.Range(0, 150).Select(n => $"cihaz{n}").ToList();

        await Backend.UpgradeFromAsync(
        [
            // The second account signed in on the phone after the first had followed from it.
            .. OlderFollow(first.Uid, "phone", "ay"), .. OlderFollow(second.Uid, "phone", "su"),
            // Followed before stories were counted, and again from the same device through a build that counted them.
            .. OlderFollow(again.Uid, "tablet", "ay"),
            ($"_subscriptions/{again.Uid}/stories/ay", new() { ["devices"] = new List<object?> { Secrets.Hash("tablet") } }),
            .. many.Select(uid => ($"_accounts/{uid}", new Fields { ["providers"] = new List<object?>() })),
            .. many.SelectMany(uid => OlderFollow(uid, $"{uid}-phone", "su")),
            .. devices.SelectMany(device => OlderFollow(first.Uid, device, "su")),
        ]);

        // Devices are stored as hashes of their tokens, so the expected lists are hashed the same
        // way.
        List<object?> Devices(params string[] tokens) => [.. tokens.Select(Secrets.Hash)];
        async Task<object?> Followed(string uid, string story) =>
            await Backend.FieldAsync($"_subscriptions/{uid}/stories/{story}", "devices");
        Assert.Equal(Devices("phone"), await Followed(first.Uid, "ay"));
        var followed = Assert.IsType<List<object?>>(await Followed(first.Uid, "su"));
        // Sorted on both sides, since the test is about which of the 150 devices are there and not
        // about their order.
        Assert.Equal(devices.Select(Secrets.Hash).Order(), followed.OfType<string>().Order());
        Assert.Equal(Devices("phone"), await Followed(second.Uid, "su"));
        // Holding the phone now must not hand the second account a follow that the first one made.
        Assert.Null(await Followed(second.Uid, "ay"));
        // The tablet was recorded in both shapes and must be listed once, not twice.
        Assert.Equal(Devices("tablet"), await Followed(again.Uid, "ay"));
        foreach (var uid in many) Assert.Equal(Devices($"{uid}-phone"), await Followed(uid, "su"));
        foreach (var uid in many.Concat([first.Uid, second.Uid, again.Uid]))
            Assert.Empty(await Backend.ListAsync($"_subscriptions/{uid}/entries"));
        // The migration may leave nothing behind in this collection once it is done.
        Assert.Empty(await Backend.ListAsync("_older-follows"));
    }

    [Fact]
    public async Task A_name_that_draws_as_one_from_before_is_taken_and_the_accounts_whose_names_drew_alike_keep_theirs()
    {
        // Composed, with one code point for each accented letter. Form D below splits both into a
        // letter and a mark, so the strings differ, 7 characters against 5, but look the same.
        const string Gonul = "G\u00F6n\u00FCl";
        var (first, second, claimant) =
            (await Backend.NewReaderAsync(), await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        await first.RegisterAsync("gonul1");
        await second.RegisterAsync("gonul2");
        // Copies the stored fields, so that only the name differs from what registering left.
        async Task<(string, Fields)> Renamed(TestReader reader, string name) =>
            (reader.UserPath, new(await Backend.GetAsync(reader.UserPath) ?? []) { ["Username"] = name });

        // Each name differs from a plain spelling by something hard to see, such as a separate
        // accent, a space of another kind or a character without a shape; ece is plain, for the
        // claims that add to it.
        await Backend.UpgradeFromAsync(
        [
            ("Users/gulsen", new() { ["Username"] = "G\u00FCls\u0327en" }),
            ("Users/ali", new() { ["Username"] = "Ali " }),
            ("Users/ayse", new() { ["Username"] = "Ay\u015Fe\u00A0Nur" }),
            ("Users/deniz", new() { ["Username"] = "Deniz  Su" }),
            ("Users/mert", new() { ["Username"] = "mert\u200B" }),
            ("Users/can", new() { ["Username"] = "can\u2800" }),
            ("Users/ece", new() { ["Username"] = "ece" }),
            await Renamed(first, Gonul.Normalize(NormalizationForm.FormD)),
            await Renamed(second, Gonul),
        ]);

        (string Name, int Status)[] claims =
        [
            ("G\u00FCl\u015Fen", 409), ("Ali", 409), ("Ay\u015Fe Nur", 409), ("Deniz Su", 409), (Gonul, 409), ("mert", 409),
            ("can", 409), ("ece\uFE00", 400), ("ece\U000E0100", 400), ("ece\u180B", 400),
        ];
        foreach (var (name, status) in claims)
        {
            Assert.Equal(status, await StatusOf(Claim(claimant, name)));
            // Which the app asks before it claims.
            Assert.NotEmpty(await claimant.QueryAsync(new("Users", [new("Username", Filter.EqualTo, name)])));
        }

        // Both accounts hold the name at once. Each must still be able to sign in, claim it anew
        // and change another field without being refused because of the other.
        foreach (var (owner, email) in new[] { (first, "gonul1@example.com"), (second, "gonul2@example.com") })
        {
            var credential = new Credential(ProviderIds.Password, email, TestReader.Password);
            await Stranger.PostAsync<SessionReply>(Routes.SignIn, credential);
            // As the app sends it, composed.
            await Claim(owner, Gonul);
            await owner.MergeAsync(owner.UserPath, new() { ["Avatar"] = "B" });
        }
        // Without its dots the name is a different one, so the first account lets go here. The
        // second still holds the old name, which comes free only after that one moves on too.
        await Claim(first, "gonul");
        Assert.Equal(409, await StatusOf(Claim(claimant, Gonul)));
        await Claim(second, "gonul2");
        await Claim(claimant, Gonul);
    }

    [Fact]
    public async Task Names_whose_compatibility_forms_draw_alike_get_one_key_and_their_holders_keep_them()
    {
        var (ligature, plain, claimant) =
            (await Backend.NewReaderAsync(), await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        await ligature.RegisterAsync("filmci1");
        await plain.RegisterAsync("filmci2");
        // As the build that kept keys of composed names left them.
        await Backend.LeaveAsOlderBuildAsync(
        [
            (ligature.UserPath, new(await Backend.GetAsync(ligature.UserPath) ?? []) { ["Username"] = "\uFB01lm" }),
            (plain.UserPath, new(await Backend.GetAsync(plain.UserPath) ?? []) { ["Username"] = "film" }),
            ("Users/genis", new() { ["Username"] = "\uFF25ce" }),
            ("Users/dar", new() { ["Username"] = "Ece" }),
        ]);
        // Both migrations are marked as done, and each spelling has a key of its own with one
        // owner. The restart therefore has to replace keys that are already there, not just add
        // missing ones.
        await Backend.PutManyAsync(
        [
            ("_migrations/per-story-follows", new() { ["done"] = true }),
            ("_migrations/username-keys", new() { ["done"] = true }),
            .. new[] { ("\uFB01lm", ligature.Uid), ("film", plain.Uid), ("\uFF25ce", "genis"), ("Ece", "dar") }.Select(held =>
                ($"_usernames/{Secrets.Hash(held.Item1)}", new Fields { ["owners"] = new List<object?> { held.Item2 } })),
        ]);
        await Backend.RestartAsync();

        // Asking for one spelling finds both holders, which shows that they now share a key.
        var alike = await claimant.QueryAsync(new("Users", [new("Username", Filter.EqualTo, "Ece")]));
        Assert.Equal(new[] { "dar", "genis" }, alike.Select(user => user.Id).Order());
        foreach (var (holder, email) in new[] { (ligature, "filmci1@example.com"), (plain, "filmci2@example.com") })
        {
            await Stranger.PostAsync<SessionReply>(Routes.SignIn, new Credential(ProviderIds.Password, email, TestReader.Password));
            await holder.MergeAsync(holder.UserPath, new() { ["Avatar"] = "B" });
        }
        // Only the key changes; the name stays as its holder spelled it.
        Assert.Equal("\uFB01lm", await Backend.FieldAsync(ligature.UserPath, "Username"));
        // Once one of them lets it go, the other still holds it.
        await Claim(plain, "filmci");
        foreach (var name in new[] { "film", "\uFB01lm" }) Assert.Equal(409, await StatusOf(Claim(claimant, name)));
        // A holder may move to the other spelling, because the shared key is already its own.
        await Claim(ligature, "film");
    }

    [Fact]
    public async Task A_name_that_an_older_build_gives_after_the_migration_is_still_one_accounts()
    {
        var (older, renamed, claimant) =
            (await Backend.NewReaderAsync(), await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        // Claimed through the API, so this name does get a key.
        await Claim(renamed, "zeynep");

        // An older instance beside this one keeps no keys: it gives one name and changes another.
        await Backend.MergeAsync(older.UserPath, new() { ["Username"] = "Zehra" });
        await Backend.MergeAsync(renamed.UserPath, new() { ["Username"] = "zerrin" });
        await Backend.MergeAsync("Users/genis", new() { ["Username"] = "\uFF25ce" });

        // No key exists for Zehra, so the refusal has to come from the stored Username itself.
        Assert.Equal(409, await StatusOf(Claim(claimant, "Zehra")));
        var holders = await claimant.QueryAsync(new("Users", [new("Username", Filter.EqualTo, "Zehra")]));
        Assert.Equal(older.Uid, Assert.Single(holders).Id);
        // The key still names the account that was called zeynep, but its Username is now zerrin.
        // A key whose owner has moved on must not block the name.
        await Claim(claimant, "zeynep");
        // What draws alike but is spelled otherwise takes the migration once more.
        await Backend.BackOffice.MigrateAgainAsync("username-keys");
        // Held by Users/genis in the wide spelling, which no search for the exact text "Ece" would
        // find.
        Assert.Equal(409, await StatusOf(Claim(claimant, "Ece")));
        await Claim(older, "Zehra2");
        await Claim(claimant, "Zehra");
    }

    [Fact]
    public async Task A_migration_stopped_part_way_goes_on_from_there_at_the_next_start()
    {
        await Backend.LeaveAsOlderBuildAsync(OlderReaders(250));
        Log.Lines.Clear();
        // Runs as each line is logged, so the exception comes up inside the migration. The first
        // step does not match and completes; the start fails on the second.
        Log.Written = line =>
        {
            if (line.Contains("Migrating username-keys on from {", StringComparison.Ordinal))
                throw new IOException("The machine went down.");
        };
        await Assert.ThrowsAsync<IOException>(Backend.RestartAsync);

        // The hook has to go first, or the next start would fail at the same line.
        Log.Written = null;
        await Backend.RestartAsync();

        // The log was not cleared between the two starts, so a single such line means that the
        // second start did not begin again.
        Assert.Single(Log.Lines, line => line.Contains(FirstStep, StringComparison.Ordinal));
        // One key for each of the 250 names, so none was passed over where the work broke off.
        Assert.Equal(250, (await Backend.ListAsync("_usernames")).Count);
        var claimant = await Backend.NewReaderAsync();
        // Names from the beginning, the middle and the end of the range.
        foreach (var n in new[] { 0, 120, 249 }) Assert.Equal(409, await StatusOf(Claim(claimant, $"okur {n}")));
    }

    [Fact]
    public async Task Instances_that_start_together_take_each_step_once_and_answer_only_once_it_is_done()
    {
        Assert.SkipWhen(Postgres is null, "Instances share one database on PostgreSQL only.");
        await Backend.LeaveAsOlderBuildAsync(OlderReaders(250));
        await Backend.StopAsync();
        Log.Lines.Clear();
        // The test awaits this one without blocking, while the log hook is synchronous and has to
        // block on the event below.
        using var reached = new SemaphoreSlim(0);
        using var release = new ManualResetEventSlim();
        // Two instances log from different threads, so these are counted with Interlocked.
        var (starts, firstSteps) = (0, 0);
        // The first instance waits inside its first step until the second has found the migration to do.
        Log.Written = line =>
        {
            if (line.Contains("Migrating stored data", StringComparison.Ordinal) && Interlocked.Increment(ref starts) == 2)
                release.Set();
            // Only the first such line waits. A second one would pass and show up in the counts at
            // the end instead of hanging the test.
            if (!line.Contains(FirstStep, StringComparison.Ordinal) || Interlocked.Increment(ref firstSteps) != 1) return;
            reached.Release();
            release.Wait();
        };

        // Not awaited yet: the first instance cannot finish before the second has started, so
        // awaiting it here would wait for ever.
        var restarting = Backend.RestartAsync();
        // Makes sure that the first instance is inside its step before the second one starts.
        await reached.WaitAsync(TestContext.Current.CancellationToken);
        await using var second = await TestBackend.StartAsync(
            ContentDirectory, Time, Log, options => Adjust(options with { Postgres = Postgres }));
        var claimant = await second.NewReaderAsync();
        // The last name in order is already refused, so the second instance did not answer before
        // the whole migration was done.
        Assert.Equal(409, await StatusOf(Claim(claimant, "okur 249")));
        await restarting;

        // The 250 readers take three steps. More lines would mean that both instances had done the
        // same step.
        Assert.Equal(3, Log.Lines.Count(line => line.Contains("Migrating username-keys on from", StringComparison.Ordinal)));
        Assert.Single(Log.Lines, line => line.Contains("Migrated username-keys", StringComparison.Ordinal));
    }

    /// <summary>
    /// The ids are padded with zeros, so they sort in the order of the numbers; the names are not
    /// padded, as in "okur 0" and "okur 249".
    /// </summary>
    private static IEnumerable<(string, Fields)> OlderReaders(int count) =>
        Enumerable.Range(0, count).Select(n => ($"Users/okur{n:000}", new Fields { ["Username"] = $"okur {n}" }));

    /// <summary>A follow from one device, as the build that counted each device's follows stored it.</summary>
    private static (string, Fields)[] OlderFollow(string uid, string deviceToken, string story)
    {
        // The entry's id is the hash of the subscription's path, so the entry alone does not show
        // the story or the device.
        var device = Secrets.Hash(deviceToken);
        var subscription = $"_topics/{story}/devices/{device}";
        return
        [
            ($"_devices/{device}", new() { ["uid"] = uid }),
            (subscription, []),
            ($"_subscriptions/{uid}/entries/{Secrets.Hash(subscription)}", []),
        ];
    }

    /// <summary>
    /// Goes through the API as the reader, so the rules on names apply, unlike a merge made on the
    /// Backend itself.
    /// </summary>
    private static Task Claim(TestReader reader, string name) => reader.MergeAsync(reader.UserPath, new() { ["Username"] = name });

    private static Task<Empty> Follow(TestReader reader, string device, string story) =>
        reader.PostAsync<Empty>(Routes.SubscribeToTopic, new TopicRequest(device, story));

    public sealed class OnSqlite() : MigrationTests(Store.Sqlite);

    public sealed class OnPostgres() : MigrationTests(Store.Postgres);
}
