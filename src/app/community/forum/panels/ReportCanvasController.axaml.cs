/*
 * Sends a report on the post held in postId, with the reason picked in the dropdown.
 * OpenReportPanel sets the post, ClickReport stores the report in two merges to one document, and
 * the panel closes when both have succeeded. A failure leaves it open for another try.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Quillnest.Community;
using Quillnest.Protocol;

namespace Quillnest.ForumSystem;

/// <summary>Reports a post, with a reason, to those who run the forum.</summary>
public sealed partial class ReportCanvasController : Component
{
    private string? postId;

    public ReportCanvasController()
    {
        InitializeComponent();
        reportButton.OnTap(ClickReport);
        closeButton.OnTap(ClickClose);
    }

    public void OpenReportPanel(string reportedPostId) => (postId, IsVisible) = (reportedPostId, true);

    public async Task ClickReport()
    {
        if (postId is not { } reported) return;
        SoundController.Click();
        // Disabled during the write, so that a second tap does not raise the count again.
        reportButton.IsEnabled = false;
        var stored = await Store(reported, ReasonKey(dropdownReport.SelectedItem as string ?? ""));
        reportButton.IsEnabled = true;
        if (!stored)
        {
            FeedbackPrompts.NotSent();
            return;
        }

        FeedbackPrompts.ThankForReport();
        // The panel may have been closed and opened for another post during the wait; it then
        // stays open for that one.
        if (postId == reported) (postId, IsVisible) = (null, false);
    }

    public void ClickClose()
    {
        SoundController.Click();
        (postId, IsVisible) = (null, false);
    }

    private static async Task<bool> Store(string postId, string reasonKey)
    {
        var (db, path) = (CloudServicesManager.Db, ForumPaths.Report(postId));
        // The reporter's id becomes a field name whose value is the time of the report.
        var reporter = new Fields { [UserDataManager.Instance.CurrentUser.Uid] = Clock.Now, ["TotalReports"] = new Increment(1) };

        // The count goes second, so that trying again after a failure does not raise it twice.
        return await db.Merge(path, new() { ["ReportedReasons"] = new Fields { [reasonKey] = true } }).Succeeds()
            && await db.Merge(path, new() { ["UsersReported"] = reporter }).Succeeds();
    }

    /// <summary>The reason's first word without its Turkish marks.</summary>
    private static string ReasonKey(string reason) => string.Concat(
        FirstWord().Match(reason).Value.Normalize(NormalizationForm.FormD)
            .Where(letter => char.GetUnicodeCategory(letter) != UnicodeCategory.NonSpacingMark)).Replace('ı', 'i');

    /// <summary>
    /// Takes the leading run of word characters and hyphens: "Şiddet içeriği" gives "Şiddet", which
    /// ReasonKey turns into "Siddet" by dropping the cedilla split off by FormD. The dotless ı has
    /// no such decomposition, hence its separate replacement.
    /// </summary>
    [GeneratedRegex(@"^([\w\-]+)")]
    private static partial Regex FirstWord();
}
