/*
 * Shows the start-up status in one label, either as plain text or with moving dots.
 * ProgressSliderBar starts the dots on its first call and clears them once progress reaches 1.
 */
namespace Quillnest.Controllers;

/// <summary>The splash of the start-up scene, with the status of the step under way.</summary>
public sealed partial class SplashScreenController : Component
{
    private const double EllipsisSeconds = 0.5;

    public SplashScreenController() => InitializeComponent();

    public bool InProgress { get; set; }

    public void ChangeStatusText(string text) => statusLabel.Text = text;

    public void ProgressSliderBar(float progress)
    {
        if (!InProgress)
        {
            InProgress = true;
            ChangeStatusText("Yükleniyor");
            RunEllipsisLoop(statusLabel);
        }

        if (progress < 1) return;
        // The loop tests InProgress only between rounds, so it is also stopped before the label is
        // cleared.
        InProgress = false;
        StopAllRoutines();
        ChangeStatusText("");
    }

    public void RunEllipsisLoop(TextBlock label) => StartRoutine(async routine =>
    {
        // Read once, so dots do not pile up: each two-second round shows none to three.
        var text = label.Text;
        while (InProgress)
        {
            for (var dots = 0; dots <= 3; dots++)
            {
                label.Text = text + new string('.', dots);
                await WaitRealtime(EllipsisSeconds, routine);
            }
        }
    });
}
