/*
 * Sends the reader's changes to the back end and keeps CurrentUser in step. Details wait for the
 * write before the model changes, while favourites go through ChangeList, which changes the list
 * first and undoes it on failure. The methods that only add or remove ids in the model leave
 * storing to others.
 */
namespace Quillnest.Core;

// The reader's changes to their details and favourites.
public sealed partial class UserDataManager
{
    /// <summary>The model changes only once the write has succeeded; a name that is taken gives false.</summary>
    public async Task<bool> ChangeUserDetails(UserDetailChangeRequestObject requestObject)
    {
        // The reader may change during the write. The uid is compared afterwards so that one
        // account's new name does not land on another's model; the write still counts as a
        // success.
        var uid = CurrentUser.Uid;
        if (!await Db.Merge(UserPath, requestObject.ToDictionary()).Succeeds()) return false;
        if (CurrentUser.Uid == uid) CurrentUser.ChangeUserDetails(requestObject);
        return true;
    }

    public void SavePreferredCategories(IEnumerable<string> selectedCategories) =>
        Db.Merge(UserPath, new() { ["PreferredCategories"] = selectedCategories }).Succeeds().Forget();

    /// <summary>
    /// Toggles the forum. The lambda runs after ChangeList has altered the same list object, so the
    /// whole new list is what gets stored.
    /// </summary>
    public Task<bool> AddRemoveFavoriteStoryForum(string contentId)
    {
        var forums = CurrentUser.FavoriteForums;
        return ChangeList(forums, contentId, !forums.Contains(contentId), () =>
            Db.Merge(UserPath, new() { ["FavoriteForums"] = forums }).Succeeds());
    }

    public Task<bool> ChangeUserStoryFavoriteStatus(string storyId, bool favStatus) =>
        ChangeList(CurrentUser.FavoriteStories, storyId, favStatus, () => Like("likeStory", storyId));

    public Task<bool> ChangeUserTextStoryFavoriteStatus(string storyId, bool favStatus) =>
        ChangeList(CurrentUser.FavoriteTextStories, storyId, favStatus, () => Like("likeTextStory", storyId));

    public void AddStoryToReadStories(string storyId) => CurrentUser.AddStoryToReadStories(storyId);

    public void AddUserTextStory(string id) => CurrentUser.AddFavoriteTextStory(id);

    public void RemoveUserTextStory(string id) => CurrentUser.RemoveFavoriteTextStory(id);

    public void AddDiaryCoverToInventory(string unlockableId) =>
        (CurrentUser.CreatorUnlockables ??= new()).OwnedDiaryCovers.Add(unlockableId);

    /// <summary>
    /// Anonymous readers are never suspended. Both sides are compared in UTC, so the device's time
    /// zone does not shift the end.
    /// </summary>
    public bool IsSuspended() => !CurrentUser.Anonymous && CurrentUser.SuspendedTill.ToUniversalTime() > Clock.UtcNow;

    /// <summary>Tells the web API of a profile change. Nothing depends on its answer.</summary>
    public void UpdateUserProfile(int? avatarId = null, int? genderId = null, IReadOnlyList<int>? favouriteTagId = null)
    {
        // Only what was given is sent; a null or empty tag list adds no part.
        var parts = new List<(string, string)>();
        if (avatarId is { } avatar) parts.Add(("avatarId", avatar.ToText()));
        if (genderId is { } gender) parts.Add(("genderId", gender.ToText()));
        var tags = string.Join(',', favouriteTagId?.Select(NumberText.ToText) ?? []);
        if (tags != "") parts.Add(("favouriteTagId", tags));
        Services.Cloud.Web.PostForm("user", parts).Succeeds().Forget();
    }

    /// <summary>
    /// Changes the list at once, so that screens follow the tap, and changes it back unless the back end agrees.
    /// </summary>
    private static async Task<bool> ChangeList(List<string> ids, string id, bool add, Func<Task<bool>> store)
    {
        // Taken before the change, so that a failed removal can restore the order: removing b from
        // a, b, c notes 1, and b goes back between a and c. It is -1 when the id was not there,
        // and then nothing is put back.
        var position = ids.IndexOf(id);
        if (add) ids.Add(id);
        else ids.Remove(id);
        if (await store()) return true;

        // The list may have shrunk while the call ran, hence the cap at its present length;
        // inserting beyond the end would throw.
        if (add) ids.Remove(id);
        else if (position >= 0) ids.Insert(Math.Min(position, ids.Count), id);
        return false;
    }

    /// <summary>
    /// Succeeds only if a reply arrives and its "status" is true. A failed call and a refusal both
    /// give false, which makes ChangeList undo the change.
    /// </summary>
    private async Task<bool> Like(string function, string storyId)
    {
        var call = CloudServicesManager.Functions.Call(function, new() { ["storyId"] = storyId, ["userId"] = CurrentUser.Uid });
        return await call.OrNull() is { } reply && reply.FlagOrFalse("status");
    }
}
