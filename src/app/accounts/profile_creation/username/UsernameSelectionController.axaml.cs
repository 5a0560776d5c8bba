using Quillnest.Accounts;

namespace Quillnest.ProfileCreationSystem;

/// <summary>The username step: the rules are checked as the reader types, and only verdicts on the current text count.</summary>
public sealed partial class UsernameSelectionController : ProfileCreationPanel
{
    private const double MoveSeconds = 0.5;

    private readonly ConditionController[] conditions =
    [
        new(new UsernameLengthConditionController()),
        new(new UsernameSterilityConditionController()),
        new(new UsernameAvailabilityConditionController(), remoteVerified: true),
    ];

    public UsernameSelectionController()
    {
        InitializeComponent();
        usernameConditionsParent.Children.AddRange(conditions);
        usernameInputField.OnEdit(CheckUsername);
        usernameInputField.GotFocus += (_, _) => MoveUsernameFieldUp();
        usernameInputField.LostFocus += (_, _) => MoveUsernameFieldToOriginalPos();
        submitButton.OnTap(() => busy.Run(SubmitUsername));
        submitButton.SubmitsOnEnter(usernameInputField);
    }

    private static bool AllConditionsMet(IEnumerable<ConditionController> rows) => rows.All(row => row.Satisfied);

    private static Task<bool> ChangeUsername(string username) => UserDataManager.Instance.ChangeUserDetails(new(username));

    private void CheckUsername(string text)
    {
        StopAllRoutines();
        foreach (var row in conditions) row.MarkDefault();
        warning.Show(null);
        ToggleRegisterButton();
        if (text != "") StartRoutine(outdated => CheckRules(text, outdated));
    }

    private async Task CheckRules(string text, CancellationToken outdated)
    {
        var rows = conditions.ToLookup(row => row.RemoteVerified);
        foreach (var local in rows[false]) await local.CheckCondition(text, outdated);
        if (!AllConditionsMet(rows[false])) return;
        foreach (var remote in rows[true])
        {
            if (!await remote.CheckCondition(text, outdated).Succeeds() && !outdated.IsCancellationRequested)
                warning.Show(Usernames.NotChecked);
        }

        ToggleRegisterButton();
    }

    private void ToggleRegisterButton() => usernameCheckmark.IsVisible = submitButton.IsEnabled = AllConditionsMet(conditions);

    private async Task SubmitUsername()
    {
        if (await WhileAlive(ChangeUsername(usernameInputField.Text ?? ""))) ProceedToNextStep();
        else warning.Show("Kullanıcı adın kaydedilemedi. Tekrar dene ya da başka bir ad seç.");
    }

    private void MoveUsernameFieldUp()
    {
        Tweens.Fade(badge, 0, MoveSeconds / 2);
        Tweens.MoveY(fieldGroup, Math.Floor(Stage.Current.Height / 10), MoveSeconds)
            .Then(() => usernameConditionsParent.IsVisible = true);
    }

    private void MoveUsernameFieldToOriginalPos()
    {
        usernameConditionsParent.IsVisible = false;
        Tweens.Fade(badge, 1, MoveSeconds);
        Tweens.MoveY(fieldGroup, 0, MoveSeconds);
    }
}
