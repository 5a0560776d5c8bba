/*
 * Covers the feedback panel and the request for a store review. The panel tests open the
 * controller directly, type and send through the screen, then read the stored record back from the
 * back end, so they check both what the reader sees and what arrives. The review test calls
 * UserFeedbackManager and looks at the addresses the app has opened.
 */
using System.Net;
using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Input.Platform;
using Quillnest.Community;
using Quillnest.Platform.Engine;
using Quillnest.Protocol;
using Quillnest.Shell;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Community;

public sealed class FeedbackTests : AppTest
{
    [Fact]
    public Task Feedback_needs_a_text_keeps_it_through_a_failure_and_is_sent_once() => Run(async app =>
    {
        // The outer spaces and the emoji must arrive unchanged: the text is checked for being
        // blank but not trimmed.
        const string text = " Bölüm açılmıyor 🙁 ";
        await app.Start();
        var panel = Scenes.Find<FeedbackPanelController>()!;
        panel.Open();
        await app.Type("Mesajın", "   ");
        Assert.False(app.Button("Gönder").IsEnabled);

        await app.Type("Mesajın", text);
        await app.Choose("Konu", "Ödeme");
        using (app.Network.Fail("Feedbacks")) await app.Tap("Gönder");
        await app.UntilSeen("Geri bildirimin gönderilemedi, lütfen tekrar dene.");
        await app.Tap("Tamam");
        // The text is still there after the failure, and the double tap may store only one record.
        await app.DoubleTap("Gönder");
        await app.UntilSeen("Bilgi");

        var sent = Assert.Single(await app.Backend.ListAsync("Feedbacks")).Fields;
        // The subject is stored as a fixed English key, not as the label chosen on screen.
        Assert.Equal([text, "Payment", "Menu", app.Uid],
            [sent["FeedbackText"], sent["FeedbackSubject"], sent["FeedbackType"], sent["UserId"]]);
        Assert.Equal(9, sent.Count);
        Assert.False(panel.IsVisible);
    });

    /// <summary>
    /// The second refusal is not JSON, so the status code alone has to be enough to recognise it.
    /// </summary>
    [Theory]
    [InlineData("""{"error":"A body holds at most 1 MB.","code":"too-large"}""")]
    [InlineData("<html><body>413 Request Entity Too Large</body></html>")]
    public Task A_feedback_stops_at_its_length_and_a_refusal_for_size_does_not_ask_to_try_again(string refusal) => Run(async app =>
    {
        await app.Start();
        Scenes.Find<FeedbackPanelController>()!.Open();
        // Leaves room for one character. Of the pasted word only "Y" fits, so a paste is cut at
        // the limit and not rejected whole.
        await app.Type("Mesajın", new string('ş', TextLimits.Feedback - 1));
        await app.Window.Clipboard!.SetTextAsync("Yapıştırılan");
        await app.Press(PhysicalKey.V, RawInputModifiers.Control);
        var written = new string('ş', TextLimits.Feedback - 1) + "Y";
        Assert.Equal(written, app.Control<TextBox>("Mesajın").Text);
        Assert.True(app.Sees("Mesajın en fazla 5000 karakter olabilir."));

        using (app.Network.Answer(HttpStatusCode.RequestEntityTooLarge, refusal, "Feedbacks")) await app.Tap("Gönder");
        await app.UntilSeen(Prompts.TooLong);
        Assert.False(app.SeesPartOf("tekrar dene"));
        await app.Tap("Tamam");
        await app.Tap("Gönder");
        await app.UntilSeen("Bilgi");

        var sent = Assert.Single(await app.Backend.ListAsync("Feedbacks")).Fields["FeedbackText"];
        Assert.Equal(written, sent);
    });

    [Fact]
    public Task A_review_is_asked_only_after_an_ending_and_falls_back_to_a_page_that_exists() => Run(async app =>
    {
        await app.Start();
        // Without the permission given below, a request must open nothing.
        UserFeedbackManager.Instance.RequestReview();
        await app.Settle();
        Assert.Empty(app.OpenedUrls);

        UserFeedbackManager.Instance.AllowFeedbackManagerToAskForReviews();
        UserFeedbackManager.Instance.RequestReview();

        await app.UntilSeen("Uygulamanın sayfası tarayıcında açılıyor.");
        // Fetches the opened address, so a page that does not exist fails the test.
        Assert.Contains("geri bildirim", await TestReader.Http.GetStringAsync(Assert.Single(app.OpenedUrls)));
    }, TestBackend.SampleContent);
}
