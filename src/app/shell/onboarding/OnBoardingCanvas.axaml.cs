/*
 * Plays a typed greeting and lets the user skip to the introduction panel. PlayWelcomeAnimation
 * runs as a routine, so StopAnimation can end it at any letter, and FastForwardAnimation then sets
 * the final state in one go.
 */
namespace Quillnest.Shell;

/// <summary>A welcome that is typed out and can be skipped to a short introduction. Nothing opens it yet.</summary>
public sealed partial class OnBoardingCanvas : Component
{
    private const double TypeSeconds = 0.1;
    private const double StaySeconds = 2;
    private const double GreetingRestingHeight = 420;

    public OnBoardingCanvas()
    {
        InitializeComponent();
        // A tap must also stop the routine, or it would go on adding letters to the full greeting.
        skipButton.OnTap(StopAnimation);
        skipButton.OnTap(FastForwardAnimation);
        startButton.OnTap(CloseOnBoardingCanvas);
    }

    public static event Action? OnDeactivation;

    public string HelloText { get; set; } = "Merhaba";

    public void PlayWelcomeAnimation() => StartRoutine(async routine =>
    {
        foreach (var letter in HelloText)
        {
            // The seven letters of the default greeting take about 0.7 seconds; the dot then stays
            // for 2 before the panel goes.
            await WaitRealtime(TypeSeconds, routine);
            greetingLabel.Text += letter;
        }

        dot.IsVisible = true;
        await WaitRealtime(StaySeconds, routine);
        welcomePanel.IsVisible = false;
    });

    public void StopAnimation() => StopAllRoutines();

    public void FastForwardAnimation()
    {
        (greetingLabel.Text, dot.IsVisible, greeting.LocalY) = (HelloText, true, GreetingRestingHeight);
        (skipButton.IsVisible, onBoardingPanel.IsVisible) = (false, true);
    }

    public void CloseOnBoardingCanvas() => IsVisible = false;

    protected override void OnDisabled() => OnDeactivation?.Invoke();
}
