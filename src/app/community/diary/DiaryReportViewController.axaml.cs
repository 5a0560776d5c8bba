/*
 * Sends the typed description together with the diary id that SetupPage stored, so SetupPage has
 * to run before ReportPressed. Cancelling hides the page and empties the id.
 */
namespace Quillnest.Community;

/// <summary>Reports a diary to the operator.</summary>
public sealed partial class DiaryReportViewController : Component
{
    private string reportingDiaryId = "";

    public DiaryReportViewController()
    {
        InitializeComponent();
        reportButton.OnTap(ReportPressed);
        cancelButton.OnTap(CancelButtonPressed);
    }

    public void SetupPage(string diaryId) => reportingDiaryId = diaryId;

    public void CancelButtonPressed() => (reportingDiaryId, IsVisible) = ("", false);

    public async Task ReportPressed()
    {
        var report = new Fields { ["contentId"] = reportingDiaryId, ["reportDescription"] = reportContent.Text ?? "" };
        // Disabled during the call, so that the same report is not sent twice.
        form.IsEnabled = false;
        var failure = await WhileAlive(CloudServicesManager.Functions.Call("reportUserCreatedContent", report).Failure());
        form.IsEnabled = true;
        // On failure the page stays open with its text, ready for another try.
        if (failure is not null)
        {
            FeedbackPrompts.NotSent(failure);
            return;
        }

        IsVisible = false;
        FeedbackPrompts.ThankForReport();
    }
}
