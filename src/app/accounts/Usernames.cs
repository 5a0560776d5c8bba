namespace Quillnest.Accounts;

/// <summary>Asks the back end about usernames.</summary>
public static class Usernames
{
    public const int MaxLength = 30;
    public const string NotChecked = "Kullanıcı adın kontrol edilemedi. Lütfen tekrar dene.";

    /// <summary>Whether an account other than the reader's has exactly this name.</summary>
    public static async Task<bool> IsTaken(string username) =>
        (await CloudServicesManager.Db.From(Paths.Users).Where("Username", username).Get())
            .Exists(holder => holder.Id != UserDataManager.Instance.CurrentUser.Uid);
}
