/*
 * Checks which document reads and writes the back end grants to readers, and which usernames it
 * accepts. The tests put documents in place through Backend, which is not bound by the readers'
 * rules, and then act as a reader through TestReader; StatusOf and CodeOf turn the outcome into a
 * value to compare. The abstract class holds the tests, and its two nested classes run them on
 * SQLite and on Postgres.
 */
using System.Text;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>Who may read and write what, outside the forum.</summary>
public abstract class AccessRuleTests(Store store) : BackendTest(store)
{
    // @me and @other stand for the two readers' ids.
    private static readonly (int Status, string Op, string Path, string Fields)[] Writes =
    [
        (200, "update", "Stories/ay", "{'viewCount':{'$increment':1}}"),
        (403, "update", "Stories/ay", "{'viewCount':{'$increment':2}}"),
        (403, "update", "Stories/ay", "{'viewCount':1}"),
        (403, "merge", "Stories/ay", "{'viewCount':{'$increment':1},'episodeCost':0}"),
        (403, "set", "Stories/ay", "{'viewCount':{'$increment':1}}"),
        (403, "merge", "Stories/new", "{'viewCount':{'$increment':1}}"),
        (403, "delete", "Stories/ay", "{}"),
        (200, "update", "Stories/ay/Chapters/1", "{'paragraphCount':3}"),
        (403, "update", "Stories/ay/Chapters/1", "{'paragraphCount':0}"),
        (403, "update", "Stories/ay/Chapters/1", "{'paragraphCount':4}"),
        (403, "update", "Stories/ay/Chapters/1", "{'paragraphCount':'x'}"),
        (403, "update", "Stories/ay/Chapters/1", "{'paragraphCount':3,'isFree':true}"),
        (403, "update", "Stories/ay/Chapters/2", "{'paragraphCount':1}"),
        (403, "set", "Stories/ay/Characters/1", "{}"),
        (403, "set", "RemoteConfigs/Settings", "{'dailyAds':999}"),
        (403, "merge", "StoryForums/ay", "{'TotalPostCount':9}"),
        (403, "set", "Anything/else", "{}"),
        (403, "merge", "_accounts/@me", "{'emailVerified':true}"),

        (200, "merge", "Users/@me", "{'UserCurrencies':{'ZentraGems':-8},'FavoriteForums':['ay'],'Karma':0}"),
        (403, "merge", "Users/@other", "{'Avatar':'x'}"),
        (403, "set", "Users/@other/AdData/AdCooldown", "{}"),
        (403, "add", "Users", "{}"),
        (403, "merge", "Users/@me", "{'Karma':{'$increment':1}}"),
        (403, "update", "Users/@me", "{'AccountType':2}"),
        (403, "merge", "Users/@me", "{'BetaUser':true}"),
        (403, "merge", "Users/@me", "{'StoriesRead':['ay']}"),
        (403, "set", "Users/@me/ProfileUnlockables/ProfileUnlockables", "{}"),
        (200, "merge", "Users/@me/StoryData/ay", "{'UserChoices':{'FirstLine':0},'IsStarted':false,'LastPlayedEpisode':1}"),
        (403, "merge", "Users/@me/StoryData/ay", "{'LastPurchasedEpisode':9}"),
        (403, "merge", "Users/@me/StoryData/ay", "{'IsLiked':true}"),
        (200, "merge", "Users/@me/TextStoryData/ay", "{'LastUnlockedChapter':2,'TextStoryChapterProgress':[4,0]}"),
        (403, "set", "Users/@me/TextStoryData/ay", "{'LastPurchasedChapter':'9'}"),
        (200, "merge", "Users/@me/StoryData/ay/EpisodeData/1", "{'EpisodeId':1,'PurchasedOptions':{'FirstLine':[]}}"),
        (403, "merge", "Users/@me/StoryData/ay/EpisodeData/1", "{'PurchasedOptions':{'B12':[1]}}"),

        (200, "merge", "Reports/p", "{'ReportedReasons':{'Kufur':true}}"),
        (200, "merge", "Reports/p", "{'UsersReported':{'@me':{'$time':'2026-01-02'},'TotalReports':{'$increment':1}}}"),
        (403, "merge", "Reports/p", "{'UsersReported':{'@other':{'$time':'2026-01-02'}}}"),
        (403, "merge", "Reports/p", "{'UsersReported':{'TotalReports':0}}"),
        (403, "merge", "Reports/p", "{'ReportedReasons':{'Kufur':false}}"),
        (403, "merge", "Reports/p", "{'ReportedReasons':{'a':true,'b':true}}"),
        (403, "merge", "Reports/p", "{'ReportedReasons':{'" + new string('a', 41) + "':true}}"),
        (403, "delete", "Reports/p", "{}"),
        (200, "add", "Feedbacks", "{'UserId':'@me','FeedbackText':'Selam'}"),
        (200, "add", "Feedbacks", "{'UserId':'@me','FeedbackText':'" + new string('ş', 5000) + "'}"),
        (413, "add", "Feedbacks", "{'UserId':'@me','FeedbackText':'" + new string('ş', 5001) + "'}"),
        (403, "add", "Feedbacks", "{'UserId':'@other'}"),
        (200, "add", "Transactions", "{'UserId':'@me','TotalAmount':5}"),
        (403, "set", "Transactions/t", "{'UserId':'@me'}"),
    ];

    /// <summary>
    /// Runs the rows of Writes in order against one back end, so a row meets what the allowed rows
    /// before it have left. The rows come in near pairs that differ in one point: raising viewCount
    /// by 1 is allowed, while raising it by 2 or setting it to 1 is not. Feedback of 5000 letters
    /// passes and 5001 gives 413; the letter ş takes two bytes in UTF-8, so the limit counts
    /// characters and not bytes.
    /// </summary>
    [Fact]
    public async Task Only_the_writes_that_the_app_makes_are_allowed()
    {
        await Backend.PublishAsync("Stories/ay", Json("{'isPublished':true,'episodeCost':10}"));
        // Counted as the reader counts it: no mark, no blank paragraph.
        var file = Backend.AddFile("ay/1.txt", "\uFEFFBir.\\ \\İki.\\\n\\Üç.\n");
        // The stored count starts at 1, which is wrong. The text between the backslashes holds
        // three paragraphs that are not blank, so only an update to 3 is accepted, and 0, 4 and
        // 'x' are refused.
        await Backend.PutAsync("Stories/ay/Chapters/1", new() { ["scenarioUrl"] = file, ["paragraphCount"] = 1L });
        // This chapter's text is not a file added to the back end, and an update of its count is
        // refused.
        await Backend.PutAsync("Stories/ay/Chapters/2", new() { ["scenarioUrl"] = "https://example.com/2.txt" });
        var (me, other) = (await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        // The ids exist only once the readers are made, so the static table holds marks that are
        // filled in here.
        string Fill(string text) => text.Replace("@me", me.Uid).Replace("@other", other.Uid);

        // The whole row is compared, with only its status replaced, so a failure shows which write
        // it was.
        foreach (var write in Writes)
            Assert.Equal(
                write,
                write with { Status = await StatusOf(me.WriteAsync(write.Op, Fill(write.Path), Json(Fill(write.Fields)))) });

        // One increment and one count were allowed, so any other value would mean that a refused
        // write had still changed the document.
        Assert.Equal(1L, await Backend.FieldAsync("Stories/ay", "viewCount"));
        Assert.Equal(3L, await Backend.FieldAsync("Stories/ay/Chapters/1", "paragraphCount"));
    }

    [Fact]
    public async Task What_the_back_end_keeps_cannot_be_shed()
    {
        var me = await Backend.NewReaderAsync();
        var (story, episode) = ($"{me.UserPath}/StoryData/ay", $"{me.UserPath}/StoryData/ay/EpisodeData/1");
        // The same Set is refused further down. That it succeeds here shows that the later refusal
        // comes from the suspension and not from the fields.
        await me.WriteAsync(WriteOps.Set, me.UserPath, me.NewUserFields);
        await Backend.MergeAsync(me.UserPath, new() { ["SuspendedTill"] = Time.GetUtcNow().AddDays(1) });
        await Backend.PutAsync(story, Json("{'IsLiked':true}"));
        await Backend.PutAsync(episode, Json("{'PurchasedOptions':{'B12':[1]}}"));

        // Each attempt would lose a kept value in another way: by replacing or deleting the
        // document, by writing null, or by emptying the list. All must be refused, so the order in
        // which they arrive does not matter.
        Task[] attempts =
        [
            me.WriteAsync(WriteOps.Set, me.UserPath, me.NewUserFields),
            me.WriteAsync(WriteOps.Delete, me.UserPath),
            me.MergeAsync(me.UserPath, Json("{'SuspendedTill':null}")),
            me.WriteAsync(WriteOps.Delete, story),
            me.MergeAsync(episode, Json("{'PurchasedOptions':{'B12':[]}}")),
            me.WriteAsync(WriteOps.Update, episode, Json("{'PurchasedOptions':{'FirstLine':[]}}")),
        ];

        Assert.All(await Task.WhenAll(attempts.Select(StatusOf)), status => Assert.Equal(403, status));
        // The same fields were refused as an Update, which replaces the whole PurchasedOptions map
        // and would drop B12. A Merge adds FirstLine beside it and is allowed.
        await me.MergeAsync(episode, Json("{'PurchasedOptions':{'FirstLine':[]}}"));
    }

    [Fact]
    public async Task Private_documents_are_read_by_their_owner_alone_and_inboxes_by_nobody()
    {
        // Get is the expected status for the document, Query the one for the collection that holds
        // it. A reader may get its own like but not query the likes of a post, since that
        // collection holds other readers' likes too. The test creates none of these documents, so
        // 200 means that access is granted, not that something was found.
        var (me, other) = (await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        (string Path, int Get, int Query)[] reads =
        [
            ("Stories/ay/Backgrounds/1", 200, 200), ("Avatars/a", 200, 200), ("Posts/p", 200, 200),
            ($"{me.UserPath}/StoryData/ay", 200, 200), ($"{other.UserPath}/StoryData/ay", 403, 403),
            ($"Posts/p/Likes/{me.Uid}", 200, 403), ($"Posts/p/Likes/{other.Uid}", 403, 403),
            ("Reports/p", 403, 403), ("Feedbacks/f", 403, 403), ("Transactions/t", 403, 403), ("ContentReports/c", 403, 403),
            ($"_accounts/{me.Uid}", 403, 403),
        ];

        foreach (var read in reads)
        {
            var query = new QueryRequest(DocumentPath.ParentOf(read.Path));
            Assert.Equal(read, (read.Path, await StatusOf(me.GetAsync(read.Path)), await StatusOf(me.QueryAsync(query))));
        }
        // Without a sign-in even a story is closed, but the oldest supported app version can be
        // read.
        Assert.Equal(401, await StatusOf(Stranger.GetAsync("Stories/ay")));
        Assert.Equal(200, await StatusOf(Stranger.GetAsync("RemoteConfigs/OldestSupportedAppVersion")));
        // A real user id does not help when the token is forged.
        Assert.Equal(401, await StatusOf(new TestReader(Backend.BaseAddress, me.Uid, "forged").GetAsync(me.UserPath)));
    }

    [Fact]
    public async Task A_refusal_is_the_same_whether_the_document_exists_or_not()
    {
        var (me, other) = (await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        (string Present, string Missing)[] pairs =
        [
            ("Reports/p", "Reports/q"), ($"Posts/p/Likes/{other.Uid}", $"Posts/q/Likes/{other.Uid}"),
            ("Feedbacks/f", "Feedbacks/g"), ("Transactions/t", "Transactions/u"),
        ];
        // Only the first path of each pair is created. If the missing one were answered
        // differently, with 404 for instance, a reader could learn which documents of others
        // exist.
        foreach (var (present, _) in pairs) await Backend.PutAsync(present, Json("{'UserId':'x','Date':{'$time':'2026-01-02'}}"));

        foreach (var (present, missing) in pairs)
        {
            foreach (var op in new[] { WriteOps.Update, WriteOps.Merge, WriteOps.Set, WriteOps.Delete })
            {
                Task<int> Write(string path) => StatusOf(me.WriteAsync(op, path, Json("{'UserId':'x'}")));
                // Path and operation stand on both sides only to name the failing case.
                Assert.Equal((present, op, 403), (present, op, await Write(present)));
                Assert.Equal((missing, op, 403), (missing, op, await Write(missing)));
            }
            Assert.Equal((403, 403), (await StatusOf(me.GetAsync(present)), await StatusOf(me.GetAsync(missing))));
        }
    }

    [Fact]
    public async Task Others_learn_only_a_users_name_avatar_and_karma()
    {
        // AssertJson compares all the fields, so the e-mail address stored below must be absent
        // from the answer, not merely empty.
        const string Public = "{'Username':'ece','Avatar':'','Karma':0}";
        var (me, other) = (await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        await other.MergeAsync(other.UserPath, Json("{'Username':'ece','Email':'ece@example.com'}"));
        var byName = new QueryRequest("Users", [new("Username", Filter.EqualTo, "ece")]);
        var byEmail = new Filter("Email", Filter.EqualTo, "ece@example.com");

        AssertJson(Public, (await me.GetAsync(other.UserPath)).Fields);
        AssertJson(Public, Assert.Single(await me.QueryAsync(byName)).Fields);
        // A listener's opening snapshot is a third way to the same document, after get and query,
        // and must be cut down in the same way.
        using var listener = await TestListener.OpenAsync(me, other.UserPath);
        AssertJson(Public, listener.Opening[0].Fields);
        // Filtering or sorting by Email would tell something about the hidden field through which
        // documents match and in what order, even if the answer left it out. Adding the filter to
        // a permitted search by name does not make it acceptable, and neither is listing all
        // users.
        QueryRequest[] probes =
        [
            new("Users"),
            new("Users", [byEmail]),
            new("Users", [.. byName.Where ?? [], byEmail]),
            byName with { OrderBy = [new("Email")] },
        ];
        foreach (var probe in probes) Assert.Equal(403, await StatusOf(me.QueryAsync(probe)));
    }

    [Fact]
    public async Task A_username_belongs_to_one_account_until_it_gives_it_up()
    {
        var readers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Backend.NewReaderAsync()));
        static Task<int> Claim(TestReader reader, string name) =>
            StatusOf(reader.MergeAsync(reader.UserPath, new() { ["Username"] = name }));
        // Composed letters and letters with combining marks spell one name, whose claims take turns.
        const string Composed = "G\u00FCl\u015Fen";
        var decomposed = Composed.Normalize(NormalizationForm.FormD);

        // Eight claims run at once, half in each spelling. If the two spellings were taken for
        // different names, two readers would win.
        var outcomes = await Task.WhenAll(readers.Select((reader, n) => Claim(reader, n % 2 == 0 ? Composed : decomposed)));

        // Sorted, because any of the eight may win.
        Assert.Equal([200, 409, 409, 409, 409, 409, 409, 409], outcomes.Order());
        var (winner, loser) = (readers[Array.IndexOf(outcomes, 200)], readers[Array.IndexOf(outcomes, 409)]);
        // The name is stored composed, even when the winner sent the decomposed spelling.
        Assert.Equal(Composed, await Backend.FieldAsync(winner.UserPath, "Username"));
        Assert.Equal(200, await Claim(winner, decomposed));
        // Taking another name frees the old one, which is why the loser's claim on the next line
        // now succeeds.
        Assert.Equal(200, await Claim(winner, "deniz"));
        Assert.Equal(200, await Claim(loser, Composed));
    }

    [Fact]
    public async Task A_username_holds_nothing_that_draws_nothing_or_steers_the_text_around_it()
    {
        var reader = await Backend.NewReaderAsync();
        // This name makes the entry with an invisible character after alice_a a look-alike of an
        // existing one. It is refused as invalid, not as in use.
        await Backend.NewWriterAsync("alice_a");
        Task Claim(string name) => reader.MergeAsync(reader.UserPath, new() { ["Username"] = name });
        string[] hidden =
        [
            "line1\nline2\u202e\u0000", "alice_a\u200c", "ece\u200B", "ece\u200D", "\uFEFFece", "\u202Aece\u202C",
            "ece\u2066x\u2069", "ece\u0085", "ece\u2028", "ece\u2029", "ece\u00AD", "ece\U000E0041", "ece\t",
            "ali\u00A0veli", "ali\u3000veli", "ali\u2007veli", "ali\u202Fveli", " ece", "ece ", "ali  veli", "   ",
            "\u3164", "ece\u3164", "ece\u115F", "ece\u1160", "ece\uFE00", "ece\U000E0100", "ece\u180B", "ece\u180F",
            "ece\uFFA0", "\u2800\u2800\u2800", "ece\u034F", "ece\uFE0F", "ece❤\uFE0F\uFE0F", "ece😀\uFE0E",
            "Ze\u0301\u0301\u0301\u0301\u0301\u0301ynep", "Ze\u0301\u0301\u0301ynep", "\u00E9\u0301\u0301",
            "1\uFE0F", "a\uFE0F\u20E3", "1\uFE0F\uFE0F\u20E3",
        ];

        foreach (var name in hidden) Assert.Equal(ErrorCodes.InvalidUsername, await CodeOf(Claim(name)));
        // A name that is one character too long gets another code than one with forbidden
        // characters.
        Assert.Equal(ErrorCodes.Malformed, await CodeOf(Claim(new string('a', TextLimits.Username + 1))));
        // None of the refused claims has replaced the name that the account began with.
        Assert.Equal($"User{reader.Uid}", await Backend.FieldAsync(reader.UserPath, "Username"));
        string[] shown =
        [
            "Çağrı", "Ali😀", "محمد", "Nazlı_34", "Çağrı Öztürk", "ali.veli_42", new('a', TextLimits.Username), "Nguyễn",
            "Ze\u0301\u0301ynep", "1\uFE0F\u20E3", "#\uFE0F\u20E3 Ece", "ece❤️",
        ];
        foreach (var name in shown) await Claim(name);
        Assert.Equal("ece❤️", await Backend.FieldAsync(reader.UserPath, "Username"));

        // A name given before the rule stays writable beside the reader's other fields.
        await Backend.MergeAsync(reader.UserPath, new() { ["Username"] = "mert\u200B" });
        // Only Avatar is sent, so the stored name with its invisible character does not stand in
        // the way.
        await reader.MergeAsync(reader.UserPath, new() { ["Avatar"] = "B" });
        // So does a longer one, when the app sends it back composed.
        var older = string.Concat(Enumerable.Repeat("Gülşen ", 6)).Trim();
        // Six times Gülşen with five spaces is 41 characters composed and 53 decomposed. Claiming
        // the composed form is accepted as the reader's own name, and it replaces the stored
        // spelling.
        await Backend.MergeAsync(reader.UserPath, new() { ["Username"] = older.Normalize(NormalizationForm.FormD) });
        await Claim(older);
        Assert.Equal(older, await Backend.FieldAsync(reader.UserPath, "Username"));
    }

    [Fact]
    public async Task Compatibility_forms_are_one_name_and_a_new_name_keeps_its_letters_to_one_of_latin_greek_and_cyrillic()
    {
        var (holder, reader) = (await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        Task Claim(TestReader claimant, string name) => claimant.MergeAsync(claimant.UserPath, new() { ["Username"] = name });
        await Claim(holder, "film");
        await Claim(reader, "Ece");
        // The first spelling has a ligature for f and i, the second has full-width letters. Both
        // count as film, so the claim is refused, and a search for either finds the holder.
        foreach (var name in new[] { "\uFB01lm", "\uFF46\uFF49\uFF4C\uFF4D" })
        {
            Assert.Equal(ErrorCodes.UsernameInUse, await CodeOf(Claim(reader, name)));
            var holders = await reader.QueryAsync(new("Users", [new("Username", Filter.EqualTo, name)]));
            Assert.Equal(holder.Uid, Assert.Single(holders).Id);
        }
        // Its own name in another form is still its own.
        await Claim(reader, "\uFF25ce");

        // A Cyrillic А, a Cyrillic ѕ, a Greek ο, and a Cyrillic name with a Greek letter.
        foreach (var mixed in new[] { "\u0410li", "Ay\u0455e", "K\u03BFray", "\u041E\u043B\u0435\u03B3", "\uFF21\u043Bi" })
            Assert.Equal(ErrorCodes.MixedScriptUsername, await CodeOf(Claim(reader, mixed)));
        // The full-width letter is kept as it was sent: compatibility forms are folded for
        // comparison, not for storage. The refused names have changed nothing.
        Assert.Equal("\uFF25ce", await Backend.FieldAsync(reader.UserPath, "Username"));
        // Arabic beside Latin passes, as do emoji, digits and the underscore, because the rule
        // looks only at Latin, Greek and Cyrillic letters.
        foreach (var single in new[] { "Олег", "Ελένη", "Çağrı محمد", "Ali😀", "Nazlı_34" })
            await Claim(reader, single);

        // One given before the rule stays its holder's, in any spelling that the app sends back.
        await Backend.MergeAsync(reader.UserPath, new() { ["Username"] = "\u0410l\u00ED" });
        await Claim(reader, "\u0410l\u00ED".Normalize(NormalizationForm.FormD));
        // The claim was sent decomposed, yet the composed spelling is what is stored.
        Assert.Equal("\u0410l\u00ED", await Backend.FieldAsync(reader.UserPath, "Username"));
    }

    /// <summary>
    /// The tests are inherited, so a test added to the abstract class runs on both stores.
    /// </summary>
    public sealed class OnSqlite() : AccessRuleTests(Store.Sqlite);

    public sealed class OnPostgres() : AccessRuleTests(Store.Postgres);
}
