/*
 * Lets the reader pick one avatar from a sheet and hands it over through Accepted when the choice
 * is confirmed. OnEnabled resets the flags, asks for the catalogue and brings the panel up, after
 * which the avatar saved for the user is preselected. A tile reports its tap to SelectAvatar;
 * Accept and Close both end in SlidePanelDown, which hides the sheet once the slide is over.
 */
namespace Quillnest.ProfileCreationSystem;

/// <summary>The sheet with every avatar of the catalogue. Its host shows it, and it hides itself.</summary>
public sealed partial class AvatarListController : Component
{
    private const double SlideSeconds = 1;

    private AvatarData? selectedAvatar;
    private bool tappedSinceShown;
    /// <summary>
    /// Stays true from the start of the slide down until the next OnEnabled, so a second tap on
    /// either button neither raises Accepted again nor restarts the slide.
    /// </summary>
    private bool leaving;

    public AvatarListController()
    {
        InitializeComponent();
        acceptButton.OnTap(Accept);
        closeButton.OnTap(Close);
    }

    public event Action<AvatarData>? Accepted;

    /// <summary>In profile creation the sheet appears without sliding in.</summary>
    public bool IsProfileCreation { get; set; }

    private IEnumerable<AvatarController> Tiles => avatarContainer.Children.OfType<AvatarController>();

    public void SelectAvatar(AvatarData avatar)
    {
        (selectedAvatar, tappedSinceShown) = (avatar, true);
        DeselectAllAvatars();
    }

    protected override void OnEnabled()
    {
        leaving = tappedSinceShown = false;
        InstantiateAvatars();
        if (IsProfileCreation) InstantPanelUp();
        else SlidePanelUp();
    }

    /// <summary>
    /// After a successful load further calls return at once, so reopening the sheet does not add
    /// the tiles twice.
    /// </summary>
    private void InstantiateAvatars() => state.Load(avatars =>
        avatarContainer.Children.AddRange(avatars.Select(avatar => AvatarController.InitializeAvatar(avatar, this))));

    private void InstantPanelUp()
    {
        (radiusMaskPanel.LocalY, scrim.Opacity) = (0, 1);
        SelectUserAvatar();
    }

    private void SlidePanelUp()
    {
        UpdateLayout();
        scrim.Opacity = 0;
        Tweens.Fade(scrim, 1, SlideSeconds / 4);
        Tweens.SlideUp(radiusMaskPanel, SlideSeconds).Then(SelectUserAvatar);
    }

    // A tile tapped while the sheet was still rising stays the choice.
    private void SelectUserAvatar()
    {
        var current = UserDataManager.Instance.CurrentUser.AvatarId;
        // Goes through the tile's own SelectAvatar, so the preselected avatar becomes the choice
        // and Accept can send it without a tap. Without a matching tile nothing is preselected.
        if (!tappedSinceShown) Tiles.FirstOrDefault(tile => tile.AvatarData?.Id == current)?.SelectAvatar();
    }

    private void DeselectAllAvatars()
    {
        foreach (var tile in Tiles) tile.DeselectAvatar();
    }

    private void Accept()
    {
        if (leaving) return;
        if (selectedAvatar is not null) Accepted?.Invoke(selectedAvatar);
        SlidePanelDown();
    }

    private void Close()
    {
        if (leaving) return;
        DeselectAllAvatars();
        SoundController.Click();
        SlidePanelDown();
    }

    private void SlidePanelDown()
    {
        leaving = true;
        NavigationController.Instance.InvokeOnSecondarySceneWillUnload();
        Tweens.Fade(scrim, 0, SlideSeconds / 2);
        Tweens.SlideDown(radiusMaskPanel, SlideSeconds).Then(() => IsVisible = false);
    }
}
