using System.Net;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Quillnest.Protocol;

namespace Quillnest.Tests.Platform;

public sealed class OutsideServicesTests : CloudTest
{
    [Fact]
    public async Task A_new_chapter_is_pushed_only_while_the_device_follows_the_story()
    {
        var messages = Channel.CreateUnbounded<PushMessage>();
        Cloud.Push.MessageReceived += message => messages.Writer.TryWrite(message);
        await Cloud.Push.Subscribe("left");
        await Cloud.Push.Subscribe("followed");
        await Cloud.Push.Unsubscribe("left");

        // The story left is published first, so a push for it would be the first message and fail
        // the check.
        foreach (var story in new[] { "left", "followed" })
        {
            await Backend.PutAsync($"Stories/{story}", new() { ["title"] = story, ["isPublished"] = true });
            await Backend.PublishAsync($"Stories/{story}/Chapters/2", new() { ["isPublished"] = true });
        }

        Assert.Contains("followed", (await Next(messages)).Body);
    }

    [Fact]
    public async Task A_download_takes_web_addresses_only()
    {
        var url = Backend.AddFile("ay/1.txt", "Merhaba");

        Assert.Equal("Merhaba"u8.ToArray(), await Cloud.Web.Download(url));
        Assert.Equal(ErrorCodes.Malformed, await FailureOf(Cloud.Web.Download("file:///etc/passwd")));
        // A path without a host is looked up on the back end, hence NotFound and not Malformed.
        Assert.Equal(ErrorCodes.NotFound, await FailureOf(Cloud.Web.Download("/files/missing.txt")));
    }

    [Fact]
    public async Task Ads_pay_only_when_watched_and_stop_at_the_daily_limit_until_the_window_ends()
    {
        // Two paid ads are allowed within a window of 3600 seconds, one hour.
        using var limits = Network.Answer(
            HttpStatusCode.OK, """{"values":{"dailyAds":2,"cooldownBetweenRefresh":"3600"}}""", Routes.RemoteConfig);
        var earned = 0;
        await StartAds();

        // The broken-off ad pays nothing, those at 0:00 and 0:30 pay 10 each, and the fourth is
        // over the limit: 20 in all.
        Watch(toTheEnd: false);
        Watch(toTheEnd: true);
        Time.Advance(TimeSpan.FromMinutes(30));
        Watch(toTheEnd: true);
        Watch(toTheEnd: true);
        Assert.Equal(20, earned);

        Restart();
        await StartAds();
        var availability = Channel.CreateUnbounded<bool>();
        Cloud.Ads.AvailabilityChanged += available => availability.Writer.TryWrite(available);
        // The clock now stands at 0:59 and the cap still holds, so it survived the restart. At
        // 1:00 it lifts, which shows that the window runs from the first paid ad and not the
        // second.
        Time.Advance(TimeSpan.FromMinutes(29));
        Assert.True(Cloud.Ads.IsCapped("Store"));
        Time.Advance(TimeSpan.FromMinutes(1));
        Assert.True(await Next(availability));

        async Task StartAds()
        {
            // Fetched before Start so that the limits are known. The handler is added again
            // because Restart has made a new client.
            await Cloud.Config.Fetch();
            Cloud.Ads.Rewarded += placement => earned += placement.RewardAmount;
            Cloud.Ads.Start("Coins");
        }

        void Watch(bool toTheEnd)
        {
            Cloud.StandIns.ShowAd = (_, _, _) => Task.FromResult(toTheEnd);
            Cloud.Ads.ShowRewarded("Store");
        }
    }

    [Fact]
    public async Task Analytics_stay_bounded_and_keep_the_newest_events_in_order()
    {
        var padding = new string('x', 10_000);
        // About 3 MB of padding against a bound of 1 MiB, so old events must go. JSON has no
        // number for NaN, yet the event must still be written.
        for (var n = 0; n < 300; n++) Cloud.Analytics.Event("Tap", ("n", n), ("odd", double.NaN), ("padding", padding));
        await Cloud.WhenIdle();

        var kept = File.ReadLines(Path.Combine(Folder, "analytics.jsonl"))
            .Select(line => (int?)JsonNode.Parse(line)?["parameters"]?["n"]);
        Assert.Equal([298, 299], kept.TakeLast(2));
        // The pattern takes in further files with that prefix, and the lower bound of 1 rules out
        // an empty result.
        Assert.InRange(new DirectoryInfo(Folder).GetFiles("analytics*").Sum(file => file.Length), 1, 1024 * 1024);
    }
}
