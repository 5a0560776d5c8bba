/*
 * Loads the signed-in account's document, or creates it if there is none, and publishes the result
 * through CurrentUser. LoadOrCreate does the common work; the public loaders add the favourites,
 * where wanted, and then the login time. Assigning CurrentUser is the central step: it ends the
 * balance waits of the previous user, follows the new one's stored balance, raises OnLogin and
 * refreshes the top bar. Code that awaits keeps its own reference to the user, since the current
 * one may be replaced meanwhile.
 */
using Quillnest.Accounts;

namespace Quillnest.Core;

/// <summary>Owns the signed-in user: loads or creates the document and keeps the model in step with it.</summary>
public sealed partial class UserDataManager : Manager<UserDataManager>
{
    private User? currentUser;
    private bool profileUnlockablesFetched;

    public delegate void UserDataManagerDelegate();

    /// <summary>Raised each time <see cref="CurrentUser"/> is replaced, and with it the balance that counters follow.</summary>
    public static event Action? OnLogin;

    /// <summary>Raised after a stored document has become <see cref="CurrentUser"/>.</summary>
    public event UserDataManagerDelegate? OnUserDataChange;

    /// <summary>False only until start-up has loaded or created the first user.</summary>
    public bool HasUser => currentUser is not null;

    /// <summary>
    /// Reading it before the first load throws, so code that can run during start-up should ask
    /// HasUser.
    /// </summary>
    public User CurrentUser
    {
        get => currentUser ?? throw new InvalidOperationException("No user has been loaded yet.");
        internal set
        {
            // The field comes first, because everything below reads it: an abandoned wait returns
            // the current user's gem count, and OnLogin handlers and the top bar show the new
            // user.
            currentUser = value;
            AbandonBalanceWaits();
            FollowStoredBalance(value.Uid);
            OnLogin?.Invoke();
            RefreshTopBar();
        }
    }

    /// <summary>The path of the signed-in user's document.</summary>
    public string UserPath => Paths.User(CurrentUser.Uid);

    /// <summary>
    /// A name counts as chosen once it differs from the placeholder: for uid "a1", that is anything
    /// but "Usera1".
    /// </summary>
    public bool UsernameCreated => CurrentUser.Username != User.PlaceholderName(CurrentUser.Uid);

    private static Database Db => CloudServicesManager.Db;

    public Task<bool> GetUserDataFromServerAsync(Action<string> onStatusChange)
    {
        onStatusChange("Kullanıcı bilgileri alınıyor");
        return UpdateUserDataFromServerAsync();
    }

    /// <summary>
    /// False only when no user could be loaded or created. If a favourites query fails, that list
    /// stays empty and the load still succeeds.
    /// </summary>
    public async Task<bool> UpdateUserDataFromServerAsync()
    {
        if (await LoadOrCreate() is not { } user) return false;
        if (await LikedIds(Paths.StoryProgress(user.Uid)) is { } stories) user.AddFavoriteStories(stories);
        if (await LikedIds(Paths.TextStoryProgress(user.Uid)) is { } textStories) user.AddFavoriteTextStories(textStories);
        await SaveLastLogin();
        return true;
    }

    /// <summary>A load without the favourites.</summary>
    public async Task<bool> GetSignedInUserDataFromServerAsync()
    {
        if (await LoadOrCreate() is null) return false;
        await SaveLastLogin();
        return true;
    }

    /// <summary>
    /// Assigns CurrentUser twice on success, so OnLogin is raised twice: once for the provisional
    /// user and once for the one parsed from the stored fields. If the write fails, the provisional
    /// user stays current and the result is false.
    /// </summary>
    public async Task<bool> CreateAnonymousUser(string userId)
    {
        CurrentUser = new User(userId);
        var fields = new Fields
        {
            ["Uid"] = userId,
            ["Username"] = CurrentUser.Username,
            ["Avatar"] = "",
            ["Karma"] = 0,
            ["AccountType"] = 0,
            ["AccountStatus"] = true,
            ["IsPrivateProfile"] = false,
            ["CreatedDateTime"] = Clock.Now,
            ["Anonymous"] = true,
            ["LastLogin"] = Clock.Now,
            ["RemoteClientSettings"] = new Fields { ["ForumNotificationsEnabled"] = true, ["Language"] = "Tr" },
        };
        if (!await Db.Set(Paths.User(userId), fields).Succeeds())
        {
            Log.Error("COULDN'T CREATE USER");
            return false;
        }

        // Parsing the very fields that were written gives the same model as a later load would,
        // and hands the initial settings to ClientSettingsManager.
        CurrentUser = ParseOwnDocument(fields, userId);
        return true;
    }

    /// <summary>Reads the suspension again: the operator may have suspended the reader since the document was loaded.</summary>
    /// <returns>Whether the reader is suspended; as far as was known, when the document could not be read.</returns>
    public async Task<bool> ReloadSuspension()
    {
        var user = CurrentUser;
        try
        {
            var document = await Db.Get(Paths.User(user.Uid));
            // A missing document leaves the known date alone, as does a failed read, so the answer
            // then rests on what was loaded before.
            if (document.Exists) user.SuspendedTill = document.Fields.Date("SuspendedTill");
        }
        catch (Exception error) when (error is CloudException or FormatException)
        {
            Log.Error("Could not read the suspension again: " + error.Message);
        }

        return IsSuspended();
    }

    /// <summary>
    /// Needs a current user. The model takes the new time even if the write fails, and that failure
    /// is not reported.
    /// </summary>
    public async Task SaveLastLogin()
    {
        var (user, now) = (CurrentUser, Clock.Now);
        var fields = new Fields { ["LastLogin"] = now };
        // Documents made by CreateAnonymousUser have no "UserId" field; it is filled in here at
        // the first login save.
        if (string.IsNullOrEmpty(user.UserId)) fields["UserId"] = user.Uid;
        await Db.Merge(UserPath, fields).Succeeds();
        user.LastLogin = now;
    }

    public async Task<ProfileUnlockables?> GetUserProfileUnlockables()
    {
        if (profileUnlockablesFetched) return CurrentUser.ProfileUnlockables;
        var document = await Db.Get($"{UserPath}/ProfileUnlockables/ProfileUnlockables");
        profileUnlockablesFetched = document.Exists;
        return new ProfileUnlockables(document.Fields);
    }

    /// <summary>
    /// Gives null when nobody is signed in, when the account changes during the read, when reading
    /// or parsing fails, or when a new document cannot be stored.
    /// </summary>
    private async Task<User?> LoadOrCreate()
    {
        var auth = Services.Cloud.Auth;
        if (auth.CurrentUser?.Uid is not { } uid) return null;
        User user;
        try
        {
            var document = await Db.Get(Paths.User(uid));

            // A late answer must not put one account's data on screen while another is signed in.
            if (auth.CurrentUser?.Uid != uid) return null;
            // A newly created user returns from here, so OnUserDataChange is raised only for
            // documents that already existed.
            if (!document.Exists) return await CreateAnonymousUser(uid) ? CurrentUser : null;
            user = ParseOwnDocument(document.Fields, uid);
        }
        catch (Exception error) when (error is CloudException or FormatException)
        {
            Log.Error("Could not load the user document: " + error.Message);
            return null;
        }

        Services.Cloud.Analytics.UserId = uid;
        // Assigned outside the try block, so that an exception from an OnLogin handler is not
        // mistaken for a failed load.
        CurrentUser = user;
        OnUserDataChange?.Invoke();
        return user;
    }

    /// <summary>
    /// Besides building the model, this applies the document's client settings to the whole app, so
    /// use it only for the signed-in user's own document. Without a settings map, the present
    /// settings stay.
    /// </summary>
    private static User ParseOwnDocument(Fields fields, string uid)
    {
        var user = new User(fields, uid);
        if (fields.GetValueOrDefault("RemoteClientSettings") is Fields settings)
        {
            ClientSettingsManager.Instance.SetupSettings(settings);
        }

        return user;
    }

    /// <summary>
    /// Null means that the query failed, an empty list that nothing is liked. The ids are those of
    /// the progress documents, which serve as story ids.
    /// </summary>
    private static async Task<List<string>?> LikedIds(string progressCollection) =>
        (await Db.From(progressCollection).Where("IsLiked", true).Get().OrNull())?.ConvertAll(document => document.Id);

    /// <summary>
    /// Does nothing while no top bar is in the scene. The flag asks for a check of the gem count
    /// and is cleared when WaitForGemCountChange ends without being abandoned.
    /// </summary>
    private static void RefreshTopBar()
    {
        if (Scenes.Find<MainMenuTopMenuController>() is not { } topBar) return;
        topBar.Reload();
        if (AuthenticationManager.Instance.authChangedGemsNotChecked) topBar.CheckAndUpdateZentraGemCount().Forget();
    }
}
