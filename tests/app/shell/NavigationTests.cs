/*
 * Checks how menu screens, secondary screens, pop-ups and prompts replace or cover each other.
 * Tests either call the NavigationController or tap the bars as a reader would, then let time
 * pass, because switches and fades take a while. Loaded tells which screens exist at that moment.
 * Several tests start a second switch before the first is over, so their short waits are part of
 * the case.
 */
using Avalonia.Input;
using Quillnest.Accounts;
using Quillnest.Community;
using Quillnest.LibrarySystem;
using Quillnest.Platform.Engine;
using Quillnest.ProfileCreationSystem;
using Quillnest.Shell;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Shell;

public sealed class NavigationTests : AppTest
{
    private static NavigationController Navigation => NavigationController.Instance;

    [Fact]
    public Task Overlapping_switches_end_with_the_last_and_a_failed_one_leaves_the_bar_alive() => Run(async app =>
    {
        await app.Start();
        // Neither call is awaited, so the second begins while the first is still under way. Only
        // the profile may remain: the store must not arrive late, and the library must be gone.
        Navigation.LoadStoreScene();
        Navigation.LoadProfileScene();
        await app.Advance(0.2);
        Assert.Equal((true, false, false), (Loaded<ProfileController>(), Loaded<StoreController>(), Loaded<LibraryController>()));

        var failing = Navigation.LoadMenuScene<StoreController>(() => throw new InvalidOperationException(), default);
        // One tick by hand runs the failing factory. The caller gets null instead of the
        // exception, which goes to the log's queue of unhandled errors.
        Stage.Current.Loop.Tick();
        Assert.Null(await failing);
        Assert.True(app.Log.Unhandled.TryDequeue(out _));
        Assert.True(Loaded<ProfileController>());

        // The bar must still work after the failure, so the last switch is made by a tap.
        await app.Tap("Ana Sayfa");
        await app.Until(Loaded<LibraryController>);
    });

    /// <summary>
    /// Three cases share one bar: a screen that stays hides it, a screen announcing that it will
    /// leave brings it back, and a screen unloaded after 0.2 seconds must not let a late hide win.
    /// </summary>
    [Fact]
    public Task The_bars_close_behind_a_secondary_screen_but_not_behind_one_that_leaves_at_once() => Run(async app =>
    {
        await app.Start();
        var bar = Scenes.Find<BottomMenuController>()!;
        Navigation.LoadSettingsScene();
        await app.Advance(1.2);
        Assert.False(bar.IsVisible);

        Navigation.UnloadSecondaryScene();
        Navigation.LoadSettingsScene();
        await app.Advance(0.2);
        Navigation.InvokeOnSecondarySceneWillUnload();
        await app.Advance(0.7);
        Assert.Equal(1, bar.Opacity);

        Navigation.LoadSettingsScene();
        await app.Advance(0.2);
        Navigation.UnloadSecondaryScene();
        await app.Advance(1.5);
        Assert.Equal((true, 1), (bar.IsVisible, bar.Opacity));
    });

    [Fact]
    public Task No_screen_shows_two_bells_or_two_ad_buttons_and_each_bell_opens_the_list() => Run(async app =>
    {
        await app.Start();
        // Each row holds the expected number of gem counters and ad buttons; the number of bells
        // is one on every screen.
        foreach (var (screen, gems, ads) in new[] { ("Forum", 0, 0), ("Profil", 0, 1), ("Mağaza", 1, 1), ("Ana Sayfa", 1, 1) })
        {
            await app.Tap(screen);
            await app.Advance(0.6);
            Assert.Equal((gems, ads, 1), (app.CountOf("Elmaslarım"), app.CountOf("Reklam izle"), app.CountOf("Bildirimler")));

            await app.Tap("Bildirimler");
            await app.Until(Loaded<NotificationListController>);
            Navigation.UnloadSecondaryScene();
            // The list has to be gone and the bars back before the next screen can be tapped.
            await app.Advance(1.5);
        }
    });

    [Fact]
    public Task A_pop_up_loaded_twice_closes_with_one_unload_and_an_empty_slot_takes_another() => Run(async app =>
    {
        await app.Start();
        for (var load = 0; load < 2; load++)
        {
            Navigation.LoadStorePopUpScene();
            await app.Advance(0.1);
        }

        Assert.Single(Stage.Current.FindChildren<StoreController>());
        // Two loads made one store, so one unload has to be enough, and the flag is checked
        // without letting time pass.
        Navigation.UnloadStorePopUpScene();
        Assert.False(StoreController.StoreOpen);

        // This unload finds nothing open. It must do no harm and must not stop the load that
        // follows.
        Navigation.UnloadStorePopUpScene();
        Navigation.LoadStorePopUpScene();
        await app.Advance(0.1);
        Assert.True(StoreController.StoreOpen);
    });

    [Fact]
    public Task Closing_a_list_leaves_the_button_of_the_screen_beneath_lit() => Run(async app =>
    {
        await app.Start();
        await app.Tap("Forum");
        await app.Tap("Kitaplığım");
        Navigation.LoadStoryListView("Dram");
        await app.Tap("Geri");

        // Single also fails if two buttons are lit at once.
        Assert.Equal("Forum", Stage.Current.FindChildren<BottomMenuButton>().Single(button => button.IsActive).Label);
    });

    [Fact]
    public Task A_registered_reader_without_a_name_gets_profile_creation_over_the_main_menu() => Run(async app =>
    {
        await app.Start();
        Assert.False(Loaded<ProfileCreationController>());

        // The first start made an anonymous account. Clearing the flag turns it into a registered
        // one still without a name, and the restart makes the app read it again.
        await app.Backend.MergeAsync(app.UserPath, new() { ["Anonymous"] = false });
        await app.Restart();
        Assert.True(Loaded<ProfileCreationController>());
    });

    [Fact]
    public Task The_top_bar_takes_a_balance_that_changed_on_the_server() => Run(async app =>
    {
        await app.Start();
        await app.StoreGems(1234);
        // Waiting for the manager's count before the text separates a change that never arrived
        // from one that was not displayed.
        await app.Hear(() => Core.UserDataManager.Instance.ZentraGems.Count == 1234);
        await app.UntilSeen("1234");
    });

    [Fact]
    public Task A_prompt_replaces_the_last_and_keeps_pointer_and_keyboard_from_the_screen_beneath() => Run(async app =>
    {
        await app.Start();
        var answers = new List<string>();
        // The store button gets the focus on purpose: if the prompt did not take it over, the
        // first Enter below would open the store.
        app.Button("Mağaza").Focus();
        PromptController.Instance.PromptSingleButton("eski", "Eski", PromptController.PromptType.None, () => answers.Add("eski"));
        PromptController.Instance.PromptDoubleButton(
            "yeni", "Yeni", PromptController.PromptType.Warning, () => answers.Add("evet"), () => answers.Add("hayır"));

        // This point lies at the bottom of the stage, over the bar, so a tap that went through the
        // prompt could switch the screen.
        await app.TapAt(540, Stage.Current.Height - 80);
        await app.Press(PhysicalKey.Enter);
        await app.Press(PhysicalKey.Tab);
        await app.Press(PhysicalKey.Tab);
        await app.Press(PhysicalKey.Enter);

        // One answer from the newer prompt also proves that the replaced prompt never called back.
        Assert.Equal(["evet"], answers);
        Assert.False(Loaded<StoreController>() || app.Sees("Yeni"));
    });

    private static bool Loaded<T>() where T : class => Scenes.Find<T>() is not null;
}
