/*
 * Previews the avatar accepted in the sheet and enables the submit button; submitting saves it and
 * moves on, while skipping moves on without saving.
 */
namespace Quillnest.ProfileCreationSystem;

/// <summary>The avatar step, which can be skipped.</summary>
public sealed partial class AvatarSelectionController : ProfileCreationPanel
{
    private AvatarData? selectedAvatar;

    public AvatarSelectionController()
    {
        InitializeComponent();
        avatarImage.OnTap(OpenAvatarList);
        submitButton.OnTap(SubmitAvatarSelection);
        skipButton.OnTap(SkipAvatarSelection);
        avatarList.Accepted += SelectAvatar;
    }

    private void OpenAvatarList() => avatarList.IsVisible = true;

    private void SelectAvatar(AvatarData avatar)
    {
        (selectedAvatar, submitButton.IsEnabled) = (avatar, true);
        avatarImage.Show(avatar);
    }

    private void SubmitAvatarSelection()
    {
        if (selectedAvatar is null) return;
        // The save is started but not awaited, so the reader reaches the next step before its
        // result is known.
        UserDataManager.Instance.ChangeUserDetails(new(selectedAvatar)).Forget();
        ProceedToNextStep();
    }

    private void SkipAvatarSelection() => ProceedToNextStep();
}
