using Quillnest.Protocol;

namespace Quillnest.Accounts;

/// <summary>Asks the back end about usernames.</summary>
public static class Usernames
{
    public const string NotChecked = "Kullanıcı adın kontrol edilemedi. Lütfen tekrar dene.";
    public const string HiddenCharacters = "Bu adda görünmeyen bir karakter var. Adı silip yeniden yaz.";
    public const string MixedScripts = "Bu adda farklı alfabelerin harfleri karışık. Adı tek bir alfabenin harfleriyle yaz.";

    /// <summary>
    /// The ids of the accounts that hold the name in any spelling that draws as it, which the back end counts as one name.
    /// </summary>
    public static async Task<List<string>> HoldersOf(string username) =>
        (await CloudServicesManager.Db.From(Paths.Users).Where("Username", UsernameCharacters.Key(username)).Get())
            .ConvertAll(user => user.Id);
}
