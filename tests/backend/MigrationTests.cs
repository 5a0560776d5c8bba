using System.Text;
using Quillnest.Backend;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>Starting on data that the build before the stored-data migrations left, as that build stored it.</summary>
public abstract class MigrationTests(Store store) : BackendTest(store)
{
    private const string FirstStep = "Migrating username-keys on from the start";

    [Fact]
    public async Task An_upgrade_counts_the_stories_followed_before_and_still_announces_them()
    {
        var reader = await Backend.NewReaderAsync();
        await Backend.PublishAsync("Stories/ay", Json("{'title':'Ay','isPublished':true}"));

        await Backend.UpgradeFromAsync(
            [.. OlderFollow(reader, "phone", "ay"), .. OlderFollow(reader, "tablet", "ay")],
            options => options with { Embedded = false, Limits = new() { SubscriptionsPerAccount = 4 } });

        foreach (var story in new[] { "su", "gece", "yildiz" }) await Follow(reader, "phone", story);
        Assert.Equal(409, await StatusOf(Follow(reader, "phone", "deniz")));
        await Follow(reader, "tablet", "ay");
        Assert.Empty(await Backend.ListAsync($"_subscriptions/{reader.Uid}/entries"));
        await Backend.PublishAsync("Stories/ay/Chapters/2", Json("{'isPublished':true}"));
        Assert.Equal("Ay", Assert.Single(await NotificationsOf(reader))["Keyword"]);
    }

    [Fact]
    public async Task A_name_that_draws_as_one_from_before_is_taken_and_the_accounts_whose_names_drew_alike_keep_theirs()
    {
        const string Gonul = "G\u00F6n\u00FCl";
        var (first, second, claimant) =
            (await Backend.NewReaderAsync(), await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        await first.RegisterAsync("gonul1");
        await second.RegisterAsync("gonul2");
        async Task<(string, Fields)> Renamed(TestReader reader, string name) =>
            (reader.UserPath, new(await Backend.GetAsync(reader.UserPath) ?? []) { ["Username"] = name });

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

        foreach (var (owner, email) in new[] { (first, "gonul1@example.com"), (second, "gonul2@example.com") })
        {
            await Stranger.PostAsync<SessionReply>(Routes.SignIn, new Credential(ProviderIds.Password, email, TestReader.Password));
            // As the app sends it, composed.
            await Claim(owner, Gonul);
            await owner.MergeAsync(owner.UserPath, new() { ["Avatar"] = "B" });
        }
        await Claim(first, "gonul");
        Assert.Equal(409, await StatusOf(Claim(claimant, Gonul)));
        await Claim(second, "gonul2");
        await Claim(claimant, Gonul);
    }

    [Fact]
    public async Task A_migration_stopped_part_way_goes_on_from_there_at_the_next_start()
    {
        await Backend.LeaveAsOlderBuildAsync(OlderReaders(250));
        Log.Lines.Clear();
        Log.Written = line =>
        {
            if (line.Contains("Migrating username-keys on from {", StringComparison.Ordinal))
                throw new IOException("The machine went down.");
        };
        await Assert.ThrowsAsync<IOException>(Backend.RestartAsync);

        Log.Written = null;
        await Backend.RestartAsync();

        Assert.Single(Log.Lines, line => line.Contains(FirstStep, StringComparison.Ordinal));
        Assert.Equal(250, (await Backend.ListAsync("_usernames")).Count);
        var claimant = await Backend.NewReaderAsync();
        foreach (var n in new[] { 0, 120, 249 }) Assert.Equal(409, await StatusOf(Claim(claimant, $"okur {n}")));
    }

    [Fact]
    public async Task Instances_that_start_together_take_each_step_once_and_answer_only_once_it_is_done()
    {
        Assert.SkipWhen(Postgres is null, "Instances share one database on PostgreSQL only.");
        await Backend.LeaveAsOlderBuildAsync(OlderReaders(250));
        await Backend.StopAsync();
        Log.Lines.Clear();
        using var reached = new SemaphoreSlim(0);
        using var release = new ManualResetEventSlim();
        var (starts, firstSteps) = (0, 0);
        // The first instance waits inside its first step until the second has found the migration to do.
        Log.Written = line =>
        {
            if (line.Contains("Migrating stored data", StringComparison.Ordinal) && Interlocked.Increment(ref starts) == 2)
                release.Set();
            if (!line.Contains(FirstStep, StringComparison.Ordinal) || Interlocked.Increment(ref firstSteps) != 1) return;
            reached.Release();
            release.Wait();
        };

        var restarting = Backend.RestartAsync();
        await reached.WaitAsync(TestContext.Current.CancellationToken);
        await using var second = await TestBackend.StartAsync(
            ContentDirectory, Time, Log, options => Adjust(options with { Postgres = Postgres }));
        var claimant = await second.NewReaderAsync();
        Assert.Equal(409, await StatusOf(Claim(claimant, "okur 249")));
        await restarting;

        Assert.Equal(3, Log.Lines.Count(line => line.Contains("Migrating username-keys on from", StringComparison.Ordinal)));
        Assert.Single(Log.Lines, line => line.Contains("Migrated username-keys", StringComparison.Ordinal));
    }

    private static IEnumerable<(string, Fields)> OlderReaders(int count) =>
        Enumerable.Range(0, count).Select(n => ($"Users/okur{n:000}", new Fields { ["Username"] = $"okur {n}" }));

    /// <summary>A follow from one device, as the build that counted each device's follows stored it.</summary>
    private static (string, Fields)[] OlderFollow(TestReader reader, string deviceToken, string story)
    {
        var device = Secrets.Hash(deviceToken);
        var subscription = $"_topics/{story}/devices/{device}";
        return
        [
            ($"_devices/{device}", new() { ["uid"] = reader.Uid }),
            (subscription, []),
            ($"_subscriptions/{reader.Uid}/entries/{Secrets.Hash(subscription)}", []),
        ];
    }

    private static Task Claim(TestReader reader, string name) => reader.MergeAsync(reader.UserPath, new() { ["Username"] = name });

    private static Task<Empty> Follow(TestReader reader, string device, string story) =>
        reader.PostAsync<Empty>(Routes.SubscribeToTopic, new TopicRequest(device, story));

    public sealed class OnSqlite() : MigrationTests(Store.Sqlite);

    public sealed class OnPostgres() : MigrationTests(Store.Postgres);
}
