/*
 * Leads the reader from a name through the declared data to an avatar and categories. The
 * constructor wires the buttons and opens usernameView; UserNameCheck and SendRegData then move on
 * by themselves once their calls succeed. Plain navigation goes through OpenView, which does
 * nothing while the busy cover is visible, so work run under that cover calls
 * OpenViewWithoutChecks instead. OnStarted brings back an earlier draft, and OnDestroyed stores
 * the current one and forgets the registration.
 */
using Quillnest.ProfileCreationSystem;
using Quillnest.Protocol;

namespace Quillnest.Accounts;

/// <summary>
/// The registration wizard: a name, the declared data, whose submit registers the account, then an avatar and categories.
/// </summary>
public sealed partial class DeclaredDataController : Singleton<DeclaredDataController>
{
    private const int MinUsernameLength = 3;
    private const string TakenWarning = "Bu kullanıcı adı alınmış. Başka bir ad dene.";

    private readonly List<Category> userSelectedCategories = [];
    private string userName = "";
    // The key of the name that was found taken, whose warning stays until the reader makes another name of it.
    private string? takenKey;
    private Control? currentView;

    public DeclaredDataController()
    {
        InitializeComponent();
        header.Back.OnTap(GoBack);
        inputField.OnEdit(EditUsername);
        usernameContinueButton.OnTap(() => busy.Run(UserNameCheck));
        usernameContinueButton.SubmitsOnEnter(inputField);
        additionalDataContinueButton.OnTap(() => busy.Run(SendRegData));
        submitContinueButton.OnTap(() => OpenView(profilePictureView));
        profilePicture.OnTap(() => Profile.OpenAvatarList());
        browseButton.OnTap(() => OpenView(profilePictureSelectionView));
        selectionDoneButton.OnTap(() => OpenView(profilePictureView));
        skipPictureButton.OnTap(() => OpenView(categorySelectionView));
        profilePictureContinueButton.OnTap(() => OpenView(categorySelectionView));
        finishButton.OnTap(SendDataAndCloseDataView);
        categories.Children.AddRange(Enum.GetValues<Category>().Select(category => new CategoryButton(category, this)));
        // Must come before OnStarted restores a draft, since the stored positions need filled
        // drop-downs to select from.
        BindAdditionalData();
        OpenViewWithoutChecks(usernameView);
    }

    private static AuthenticationManager Accounts => AuthenticationManager.Instance;

    private ProfileController Profile => this.FindParent<ProfileController>()!;

    public static void PostAvatar() => UserDataManager.Instance.UpdateUserProfile(avatarId: 1);

    public static void PostGendeer() => UserDataManager.Instance.UpdateUserProfile(genderId: 1);

    public static void PostFavTags() => UserDataManager.Instance.UpdateUserProfile();

    public void SetAvatar(AvatarData avatar)
    {
        profilePicture.Show(avatar);
        (profilePictureContinueButton.IsEnabled, skipPictureButton.IsVisible) = (true, false);
    }

    /// <summary>
    /// The list does not filter duplicates and a removal takes out one entry, so each added
    /// category needs its own removal.
    /// </summary>
    public void AddToSelectedCategories(Category category) => userSelectedCategories.Add(category);

    public void RemoveFromSelectedCategories(Category category) => userSelectedCategories.Remove(category);

    protected override void OnStarted()
    {
        inputField.Text = AuthenticationManager.BetaUserName();
        // Runs after the beta name is set, so a draft of the same account replaces that name.
        RestoreDraft();
        // userName is written only by EditUsername, so the caret position relies on that handler
        // having run for the text set above.
        inputField.CaretIndex = userName.Length;
        StartRoutine(async routine =>
        {
            // The window gives no focus to a field that it has not drawn yet.
            await NextFrame(routine);
            inputField.Focus();
        });
    }

    protected override void OnDestroyed()
    {
        KeepDraft();
        Accounts.ForgetRegistration();
    }

    // The keyboard can still reach a button under the busy cover.
    private bool MandatoryChecksForView() => !busy.IsVisible;

    private void OpenView(Control view)
    {
        if (MandatoryChecksForView()) OpenViewWithoutChecks(view);
    }

    private void OpenViewWithoutChecks(Control view)
    {
        CloseAllViews();
        (currentView, view.IsVisible) = (view, true);
        // The avatar list counts as part of the picture step. It is not in the steps, so its own
        // index would be -1 and the progress would fall to 0.
        var step = view == profilePictureSelectionView ? profilePictureView : view;
        Control[] steps = [usernameView, otherAdditionalDataView, submitView, profilePictureView, categorySelectionView];
        // With five steps, usernameView gives 0.2, profilePictureView 0.8 and
        // categorySelectionView 1.
        progress.Value = (Array.IndexOf(steps, step) + 1.0) / steps.Length;
    }

    private void CloseAllViews() => views.ShowOnly(null);

    /// <summary>
    /// From submitView and profilePictureView this leaves the wizard rather than returning to the
    /// declared data, because the registration has already been sent by then.
    /// </summary>
    private void GoBack()
    {
        if (currentView == otherAdditionalDataView) OpenView(usernameView);
        else if (currentView == profilePictureSelectionView || currentView == categorySelectionView) OpenView(profilePictureView);
        else if (!busy.IsVisible) Profile.ExitAuth();
    }

    private void EditUsername(string text)
    {
        // Sent and compared as the back end stores it, so that a name typed with combining marks finds the composed one.
        userName = UsernameCharacters.Canonical(text.Trim());
        usernameContinueButton.IsEnabled = userName.Length >= MinUsernameLength;
        // An edit that leaves the key unchanged still means the taken name, so the warning stays.
        if (takenKey is not null && UsernameCharacters.Key(userName) != takenKey) ShowTaken(null);
    }

    private async Task UserNameCheck()
    {
        // The field can change during the wait below. The copy lets an answer about an older name
        // be dropped.
        var name = userName;
        // A beta reader keeps the name they already have, as the back end lets them.
        var current = UserDataManager.Instance.CurrentUser.Username;
        // The reader's own name skips the two character rules but is still looked up.
        var isOwn = name == UsernameCharacters.Canonical(current);
        var refused = isOwn ? null
            : !UsernameCharacters.AreShown(name) ? Usernames.HiddenCharacters
            : UsernameCharacters.MixesScripts(name) ? Usernames.MixedScripts
            : null;
        if (refused is not null)
        {
            // Comes first because it clears the same warning control; the other way round it would
            // wipe out the refusal.
            ShowTaken(null);
            usernameWarning.Show(refused);
            return;
        }

        // A null answer leaves the view and the warning as they are, and the reader can try again.
        if (await WhileAlive(AuthenticationManager.CheckIfUsernameExists(name)) is not { } taken || name != userName) return;
        ShowTaken(taken ? name : null);
        if (!taken) OpenViewWithoutChecks(otherAdditionalDataView);
    }

    private void ShowTaken(string? name)
    {
        takenKey = name is null ? null : UsernameCharacters.Key(name);
        usernameWarning.Show(name is null ? null : TakenWarning);
    }

    private void SendDataAndCloseDataView()
    {
        // Categories are saved by their enum names, so renaming a member changes what is stored.
        UserDataManager.Instance.SavePreferredCategories(userSelectedCategories.ConvertAll(category => category.ToString()));
        Profile.ExitAuth();
    }
}
