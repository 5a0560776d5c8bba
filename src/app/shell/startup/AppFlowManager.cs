/*
 * Takes the app through its start: connection, cloud services, version, ad limits, sign-in and
 * user data, then the main menu scene. RunSteps awaits each step before the next and returns at
 * the first failed check, after showing a prompt with a single button. That button either runs the
 * whole sequence again, or leaves the app where a retry would not help. Progress texts go to the
 * splash screen through the status callback.
 */
using Quillnest.Accounts;
using Quillnest.Community;
using Quillnest.Controllers;

namespace Quillnest.Shell;

/// <summary>The way from the splash to the main menu: one step after another, where a failed step ends in a prompt.</summary>
public sealed class AppFlowManager : Manager<AppFlowManager>
{
    public static void InitializeThirdParties() => Scenes.Find<AnalyticsStarter>()?.Initialize();

    /// <summary>
    /// Quits only after the address has been handed over, so an outdated build does not stay open
    /// behind the store page.
    /// </summary>
    public static void OpenStorePage()
    {
        Services.Device.OpenUrl(ClientSettingsManager.Instance.StorePageUri);
        Services.Device.Quit();
    }

    /// <summary>
    /// Retry prompts call this too, so a retry repeats the steps that had already passed.
    /// </summary>
    public void InitializeDependencies() => StartRoutine(async _ =>
    {
        // RunSteps prompts for the failures it expects; an exception from any step ends here
        // instead. Once this manager is destroyed the filter no longer matches, so no prompt is
        // raised.
        try
        {
            await RunSteps(Scenes.Find<SplashScreenController>()!.ChangeStatusText);
        }
        catch (Exception error) when (!IsDestroyed)
        {
            Log.Error("The start-up sequence failed.", error);
            PromptGeneralFailure();
        }
    });

    protected override void OnStarted() => InitializeDependencies();

    private static void Prompt(string message, string title, PromptType type, Action action, string button) =>
        PromptController.Instance.PromptSingleButton(message, title, type, action, button);

    private async Task RunSteps(Action<string> status)
    {
        var online = await WhileAlive(GeneralUtilities.CheckInternetConnection(status, Services.Settings.ConnectionCheckAddress));

        // A back end that did not start is no fault of the connection, and no retry would cure it.
        if (!online && Services.Cloud.StartFailure is null)
        {
            PromptRetry("İnternet bağlantınızı kontrol edip tekrar deneyin.", "Bağlantı Başarısız", PromptType.NetworkError);
            return;
        }

        Services.Cloud.Facebook.Start();
        if (!await WhileAlive(CloudServicesManager.Instance.CheckCloudDependencies(status)))
        {
            // The English detail, with the folder's path, is in the log; the reader gets at most a reason in a few words.
            var reason = StartFailureReason.Of(Services.Cloud.StartFailure) is { } words ? $"\n\n{words}" : "";
            // Offers no retry, only a way out. Without a known reason the message ends after its
            // first sentence.
            Prompt("Uygulama açılırken bi hata oluştu, yeniden başlatmayı dene." + reason, "Giriş Başarısız",
                PromptType.Negative, Services.Device.Quit, "Kapat");
            return;
        }

        if (!await WhileAlive(AppVersionController.Instance.InitializeAndCheckAppVersionAsync(status)))
        {
            Prompt("Eski bir sürümü kullanıyorsun. Yeni içeriklere erişmek için uygulamayı güncelle.", "Yeni Güncelleme Mevcut",
                PromptType.UpdateGooglePlay, OpenStorePage, "Güncelle");
            return;
        }

        // No result is checked, so missing limits do not stop the start, though an exception
        // would. StoreController reads AdLimitsConfig.DailyAds when it is built, hence the place
        // before the main menu.
        await WhileAlive(AdLimitsConfig.FetchConfigValues());
        if (!await WhileAlive(AuthenticationManager.Instance.CheckAuthentication(status)))
        {
            // The exception is created only for the crash record and is not thrown; the prompt
            // below handles the failure.
            Services.Cloud.Crashes.Record(new InvalidOperationException("Failed to authenticate."));
            PromptRetry("Kayıtlı hesabına erişim sağlanamadı.", "Uyarı", PromptType.Negative);
            return;
        }

        if (await LoadUser(status))
        {
            EnterMainMenu();
            return;
        }

        Services.Cloud.Crashes.Record(new InvalidOperationException("Failed to fetch the user data from the database."));
        PromptGeneralFailure();
    }

    private async Task<bool> LoadUser(Action<string> status)
    {
        var accounts = AuthenticationManager.Instance;
        await WhileAlive(accounts.ReloadUser());
        var loaded = await WhileAlive(UserDataManager.Instance.GetUserDataFromServerAsync(status));
        // Follows ReloadUser so that it reflects the reloaded account, and is set even when the
        // user data did not load.
        accounts.verificationReminderOn = accounts.NeedsVerification;
        return loaded;
    }

    private static void EnterMainMenu()
    {
        InitializeThirdParties();
        AdManager.Instance.Initialize();
        // Not awaited, so the menu does not wait for notifications. The scene is loaded last,
        // after the calls that set up ads and inventory.
        NotificationManager.Instance.Initialize().Forget();
        InventoryManager.Instance.Initialize();
        SceneController.Instance.LoadSceneByIndex(SceneController.Instance.MainMenuSceneIndex);
    }

    private void PromptGeneralFailure() => PromptRetry(Prompts.GeneralFailure, "Hata.", PromptType.Negative);

    private void PromptRetry(string message, string title, PromptType type) =>
        Prompt(message, title, type, InitializeDependencies, "Tekrar Dene");
}
