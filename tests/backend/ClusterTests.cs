/*
 * Checks that back ends sharing one PostgreSQL act as one, and that they survive losing an
 * instance or the database. The first test sends actions through one instance and watches for them
 * on the other. The fault tests hand their fault to UnderLoadAsync, which starts two server
 * processes, a crowd of clients on both and an app on the first, runs the fault in the middle, and
 * then checks the crowd's work and the app. A fault returns the process that takes the victim's
 * place, or null when the same processes carry on.
 */
using System.Diagnostics;
using System.Threading.Channels;
using Quillnest.Platform.Cloud;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>Two instances on one PostgreSQL. These run alone, since one of them takes the database server away.</summary>
[Collection(typeof(Alone))]
public sealed class ClusterTests() : BackendTest(Store.Postgres)
{
    [Fact]
    public async Task Purchases_listeners_pushes_and_sign_outs_cross_instances()
    {
        await using var second = await TestBackend.StartAsync(adjust: options => options with { Postgres = Postgres });
        await Backend.PublishAsync("Stories/ay", Json("{'isPublished':true,'episodeCost':10}"));
        await Backend.PutAsync("Stories/ay/Chapters/2", []);
        var (ece, mert) = (await Backend.NewWriterAsync("ece"), await second.NewWriterAsync("mert"));
        await ece.AddGemsAsync(100);
        // The same account through the second instance, while the listener below stays on the
        // first, so what it hears of these calls has crossed over.
        var eceElsewhere = ece.At(second.BaseAddress);
        using var listener = await TestListener.OpenAsync(ece, $"{ece.UserPath}/StoryData/ay");

        await mert.SendPostAsync("ay", "Merhaba", await ece.SendPostAsync("ay", "Selam"), ece);
        Assert.Equal("mert size cevap verdi.", await listener.NextPushAsync());

        // Even n go to the second instance and odd n to the first, 25 each at once. Only one
        // purchase may charge: 100 gems less one price of 10 leaves the 90 read below.
        await Task.WhenAll(Enumerable.Range(0, 50).Select(n =>
            (n % 2 == 0 ? eceElsewhere : ece).CallAsync("purchaseInteractiveChapter", Json("{'storyId':'ay','chapterId':'2'}"))));
        Assert.Equal(2L, (await listener.NextDocumentAsync()).Fields["LastPurchasedEpisode"]);
        Assert.Equal(90L, await second.FieldAsync(ece.UserPath, "UserCurrencies", "ZentraGems"));

        await eceElsewhere.PostAsync<Empty>(Routes.SignOut, new Empty());
        await listener.NextAsync<Empty>(EventStream.SignedOut);
    }

    [Fact]
    public Task Killing_an_instance_under_load_loses_nothing_and_its_app_recovers() => UnderLoadAsync(async (victim, crowd) =>
    {
        await victim.KillAsync();
        await crowd.RoundsAsync(10);
        // The replacement takes the victim's port, because the app was given that address at its
        // start and must find the back end there again.
        return await BackendProcess.ServeAsync(Backend.DataDirectory, Postgres, victim.Address.Port);
    });

    [Fact]
    public Task Restarting_the_database_under_load_loses_nothing_and_the_instances_and_a_running_app_recover()
    {
        var control = Environment.GetEnvironmentVariable("QUILLNEST_TEST_POSTGRES_CTL");
        Assert.SkipWhen(control is null, "Needs a PostgreSQL that may be restarted: run the tests through .ci/postgres.");
        async Task Tell(string action)
        {
            using var process = Process.Start(control, [action]);
            await process.WaitForExitAsync();
            Assert.Equal(0, process.ExitCode);
        }

        return UnderLoadAsync(async (instance, _) =>
        {
            await Tell("stop");
            try
            {
                // The process still answers its health check, and says what is away.
                var stranger = new TestReader(instance.Address);
                Assert.Equal(200, await StatusOf(stranger.SendAsync(Routes.Health)));
                var oldest = Quillnest.Backend.Documents.Paths.OldestVersion;
                Assert.Equal(ErrorCodes.Unavailable, await CodeOf(stranger.GetAsync(oldest)));
            }
            finally
            {
                // Runs even if a check above fails, since otherwise the database would stay down
                // for whatever runs next.
                await Tell("start");
            }
            Assert.Equal(200, await StatusOf(new TestReader(instance.Address).SendAsync(Routes.Health)));
            return null;
        });
    }

    /// <summary>
    /// Runs a fault against the instance that an app is using. The fault gives the process that replaces it, if any.
    /// </summary>
    private async Task UnderLoadAsync(Func<BackendProcess, Crowd, Task<BackendProcess?>> fault)
    {
        await using var crowd = await Crowd.GatherAsync(Backend);
        await using var first = await BackendProcess.ServeAsync(Backend.DataDirectory, Postgres);
        await using var second = await BackendProcess.ServeAsync(Backend.DataDirectory, Postgres);
        using var app = new CloudClient(Task.FromResult(first.Address), Path.Combine(Backend.DataDirectory, "app"));
        await app.Auth.SignInAnonymously();
        var heard = Channel.CreateUnbounded<bool>();
        using var listening = app.Db.Listen("News/after", news => heard.Writer.TryWrite(news.Exists));
        Task<bool> Hear() => heard.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromMinutes(2));
        // The document does not exist yet, so the first answer is false. Waiting for it proves
        // that the listener works before the fault.
        Assert.False(await Hear());
        crowd.Start(first.Address, second.Address);
        await crowd.RoundsAsync(20);

        await using var replacement = await fault(first, crowd);

        // Written only after the fault, so the app hears of it only if its listener has recovered.
        await Backend.PutAsync("News/after", []);
        await crowd.RoundsAsync(20);
        await crowd.StopAsync();
        await crowd.AssertNothingLostAsync(Backend);
        // A listener that reconnects may report the old state again, so false answers are passed
        // over until the document shows up.
        var arrived = false;
        while (!arrived) arrived = await Hear();
        await app.Db.Add("Feedbacks", Json("{'FeedbackText':'Yine buradayım'}"));
    }

    [CollectionDefinition(DisableParallelization = true)]
    public sealed class Alone;
}
