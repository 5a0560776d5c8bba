/*
 * Holds one account in memory, built in one of two ways: from a bare uid for a new anonymous user,
 * or from the fields of a stored document. UserDataManager creates it, replaces it with each load
 * and writes the changes to the back end; nothing here touches the network. The favourites are not
 * part of the document, so they start empty and are filled afterwards through AddFavoriteStories
 * and AddFavoriteTextStories. The mutators change only this copy.
 */
namespace Quillnest.Models;

/// <summary>A user document in memory.</summary>
public sealed class User
{
    public enum AccountType
    {
        /// <summary>
        /// Documents store the type as a number that is cast straight to this enum: User is 0,
        /// Writer 1, Admin 2. Reordering the members would change the type of existing accounts.
        /// </summary>
        User,
        Writer,
        Admin,
    }

    /// <summary>A new anonymous user.</summary>
    public User(string uid)
    {
        Uid = UserId = uid;
        Username = PlaceholderName(uid);
        Anonymous = AccountStatus = true;
        LastLogin = CreatedDateTime = Clock.Now;
        LastReadStoryID = "-1";
        // The list must hold a gems entry even at zero, because UserDataManager.ZentraGems takes
        // the first one and throws when there is none.
        UserCurrencies = [new Currency(Currency.ZentraCurrencyType.ZentraGems)];
    }

    public User(IReadOnlyDictionary<string, object?> userDictionary, string uid)
    {
        // The enum member's name is itself the key under "UserCurrencies", so renaming the member
        // would lose sight of the stored balances.
        const string gems = nameof(Currency.ZentraCurrencyType.ZentraGems);
        var fields = userDictionary;
        Uid = uid;
        // Null means that the document has no such field, and "" that it holds no text.
        // SaveLastLogin treats both alike and writes the uid there.
        UserId = fields.ContainsKey("UserId") ? fields.Text("UserId") ?? "" : null;
        // A missing field gives the placeholder, so that UsernameCreated stays false; a field
        // without text gives "Unknown".
        Username = fields.ContainsKey("Username") ? fields.Text("Username") ?? "Unknown" : PlaceholderName(uid);
        AvatarId = fields.Text("Avatar");
        Karma = fields.Int("Karma");
        AccType = (AccountType)fields.Int("AccountType");
        BetaUser = fields.Flag("BetaUser");
        // A document that does not say counts as anonymous, and IsSuspended is then false whatever
        // the date.
        Anonymous = fields.Flag("Anonymous", absent: true);
        PrivacyPolicy = fields.Flag("PrivacyPolicy");
        AccountStatus = fields.Flag("AccountStatus", absent: fields.ContainsKey("AccountStatus"));
        LastLogin = fields.Date("LastLogin");
        SuspendedTill = fields.Date("SuspendedTill");
        CreatedDateTime = fields.Date("CreationDateTime");
        LastReadStoryID = fields.Text("LastReadStoryID");
        // A missing map counts as 0 gems, which keeps the entry that ZentraGems relies on.
        UserCurrencies = [new Currency(gems, fields.Map("UserCurrencies")?.Int(gems) ?? 0)];
        // Stays null unless both nested maps exist; AddDiaryCoverToInventory creates the object
        // when it is first needed.
        CreatorUnlockables = fields.Map("Inventory")?.Map("CreatorUnlockables") is { } owned ? new(owned) : null;
        RemoteClientSettings = fields.Map("RemoteClientSettings") is { } settings ? new(settings) : new();
        FavoriteForums = fields.Texts("FavoriteForums");
        ReadStories = fields.Texts("StoriesRead");
        ProfileUnlockables = new();
    }

    public string Uid { get; }
    public string? UserId { get; }
    public string Username { get; private set; }
    public string? AvatarId { get; private set; }
    public int Karma { get; }
    public bool Anonymous { get; set; }
    public AccountType AccType { get; }
    public DateTime SuspendedTill { get; set; }
    public DateTime LastLogin { get; set; }
    public bool AccountStatus { get; }
    public DateTime CreatedDateTime { get; }
    public string? LastReadStoryID { get; private set; }
    public bool BetaUser { get; }
    public List<Currency> UserCurrencies { get; }
    public ProfileUnlockables? ProfileUnlockables { get; private set; }
    public CreatorUnlockables? CreatorUnlockables { get; set; }
    public RemoteClientSettings? RemoteClientSettings { get; }
    public List<string> FavoriteForums { get; } = [];
    public List<string> FavoriteStories { get; private set; } = [];
    public List<string> FavoriteTextStories { get; private set; } = [];
    public List<string> ReadStories { get; } = [];
    public bool PrivacyPolicy { get; }

    /// <summary>The name that an account carries until its owner picks one.</summary>
    public static string PlaceholderName(string uid) => "User" + uid;

    /// <summary>
    /// The search is linear and exact, over ids that are loaded separately from the document;
    /// before that load it gives false.
    /// </summary>
    public bool StoryFavoriteStatus(string storyId) => FavoriteStories.Contains(storyId);

    public bool TextStoryFavoriteStatus(string storyId) => FavoriteTextStories.Contains(storyId);

    public void ChangeStoryFavoriteStatus(string storyId, bool favStatus) => AddOrRemove(FavoriteStories, storyId, favStatus);

    public void ChangeTextStoryFavoriteStatus(string storyId, bool favStatus) =>
        AddOrRemove(FavoriteTextStories, storyId, favStatus);

    /// <summary>
    /// Replaces the whole list and does not append to it; null empties it. The given list is kept
    /// as it is, not copied.
    /// </summary>
    public void AddFavoriteStories(List<string>? storyIds) => FavoriteStories = storyIds ?? [];

    public void AddFavoriteTextStories(List<string>? storyIds) => FavoriteTextStories = storyIds ?? [];

    public void AddFavoriteTextStory(string? id)
    {
        if (id is not null) FavoriteTextStories.Add(id);
    }

    public void RemoveFavoriteTextStory(string? id)
    {
        if (id is not null) FavoriteTextStories.Remove(id);
    }

    public void AddStoryToReadStories(string storyId) => ReadStories.Add(storyId);

    public void ChangeLastReadStoryID(string id) => LastReadStoryID = id;

    /// <summary>
    /// Applies the same test for empty values as the request's ToDictionary, so the model changes
    /// just those details that were sent to the back end.
    /// </summary>
    public void ChangeUserDetails(UserDetailChangeRequestObject request)
    {
        if (!string.IsNullOrEmpty(request.Username)) Username = request.Username;
        if (!string.IsNullOrEmpty(request.AvatarId)) AvatarId = request.AvatarId;
    }

    /// <summary>
    /// Gives the default value both when no unlockables are set and when none of the owned avatars
    /// has this id.
    /// </summary>
    public OwnedAvatarData GetOwnerAvatarData(string itemId) =>
        ProfileUnlockables?.OwnedAvatarList.Find(avatar => avatar.ItemId == itemId) ?? default;

    public void SetProfileUnlockables(ProfileUnlockables unlockables) => ProfileUnlockables = unlockables;

    /// <summary>
    /// Adding does not look for duplicates, and removing takes out the first match only: an id
    /// added twice needs two removals. Removing an absent id does nothing.
    /// </summary>
    private static void AddOrRemove(List<string> ids, string id, bool add)
    {
        if (add) ids.Add(id);
        else ids.Remove(id);
    }
}
