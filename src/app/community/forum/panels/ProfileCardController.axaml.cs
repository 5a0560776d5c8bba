/*
 * Reads a user by id and shows the card once the data is there. The last user read stays in
 * userData, so opening the same card again needs no read, while wantedId holds the latest request
 * and decides which answer may open the card.
 */
using Quillnest.Protocol;

namespace Quillnest.ForumSystem;

/// <summary>A post's author: name, avatar and karma.</summary>
public sealed partial class ProfileCardController : Component
{
    private User? userData;
    private string? wantedId;

    public ProfileCardController()
    {
        InitializeComponent();
        closeButton.OnTap(ClickClose);
    }

    /// <summary>Shows the card, unless the user is gone or cannot be read.</summary>
    public async Task PrepareProfileCard(string? userId)
    {
        if (userId is null || !DocumentPath.IsSegment(userId)) return;
        wantedId = userId;
        if (userData?.Uid != userId) await WhileAlive(ForumReads.Attempt(() => Read(userId)));
        // If A is tapped and then B, A's answer finds wantedId at B and stops. After a failed read
        // userData still holds an earlier user, whose Uid does not match.
        if (userData is not { } user || user.Uid != userId || wantedId != userId) return;

        avatarImage.LoadAvatar(user.AvatarId).Forget();
        (usernameLabel.Text, karmaLabel.Text, IsVisible) = ("@" + user.Username, user.Karma.ToText(), true);
    }

    public void ClickClose()
    {
        (usernameLabel.Text, karmaLabel.Text, IsVisible) = ("", "", false);
        avatarImage.Clear();
    }

    private async Task Read(string userId)
    {
        var user = await CloudServicesManager.Db.Get(Paths.User(userId));
        if (user.Exists) userData = new User(user.Fields, userId);
    }
}
