/*
 * Brings the wandering reader back to the home screen and checks that nothing was lost on the way.
 * The weather is cleared first, and the way home is found by tapping, so a screen without an exit
 * fails the test. Once time has passed for retries, the ledger is audited and the gem counter on
 * screen is compared with the stored balance.
 */
using Quillnest.LibrarySystem;
using Quillnest.Platform.Engine;
using Quillnest.Shell;
using Quillnest.Tests.Support;
using Quillnest.UIComponents;

namespace Quillnest.Tests.Journeys;

internal sealed partial class Wanderer
{
    private const int MostTapsHome = 80;

    /// <summary>
    /// Labels that tend to close or leave a screen. Their order doesn't matter, as the choice goes
    /// by how often each was tried.
    /// </summary>
    private static readonly string[] WaysOut =
    [
        "Ana Menüye Dön", "Tamam", "Tekrar Dene", "Kapat", "Geri", "Okumayı kapat", "Listeyi kapat", "Vazgeç", "İptal", "Hayır",
        "Sonra", "Geç", "Şimdilik geç", "Bitir", "Duraklat", "Ana Sayfa", "Quillnest",
    ];

    private async Task GoHomeAndCheck()
    {
        Note("the network recovers, and the reader heads for the home");
        weather.Clear();
        await GoHome();

        // Long enough for every retry and time-out.
        for (var seconds = 0; seconds < 24; seconds += 2) await app.Skip(TimeSpan.FromSeconds(2));
        // Screens may have changed during the 24 seconds, and the gem counter read below belongs
        // to the main menu.
        await GoHome();
        await ledger.Audit();
        var stored = FormattableString.Invariant($"{await app.StoredGems()}");
        var counter = Scenes.Find<MainMenuTopMenuController>()!.FindChild<GemChip>()!;
        await app.UntilHeard(() => counter.Label.Text == stored, $"the balance of {stored}");
    }

    /// <summary>Tries the ways out first and then everything else, as a reader would who wants to get back.</summary>
    private async Task GoHome()
    {
        var tried = new Dictionary<string, int>();
        for (var taps = 0; taps < MostTapsHome; taps++)
        {
            await Linger(1.2);
            var targets = Target.AllIn(app);
            if (IsHome(targets)) return;
            // The lowest score wins: earlier tries, plus 2.5 for anything that isn't a way out. A
            // way out tapped twice scores 2 and still goes before an untried control, but after a
            // third tap it has to wait. With no target at all, the round is spent waiting.
            if (targets.MinBy(target => tried.GetValueOrDefault(target.Key) + (WaysOut.Contains(target.Label) ? 0 : 2.5))
                is not { } next) continue;
            tried[next.Key] = tried.GetValueOrDefault(next.Key) + 1;
            await Use(next, sensibly: true);
        }

        Assert.Fail($"No way leads home from: {string.Join(" | ", app.Screen.Texts)}");
    }

    /// <summary>
    /// The two labels alone aren't enough: a story item of the library must be within reach too.
    /// </summary>
    private static bool IsHome(List<Target> targets) =>
        targets.Exists(target => target.Label == "Ana Sayfa") && targets.Exists(target => target.Label == "Elmaslarım")
        && targets.Exists(target =>
            target.Element.FindParent<LibraryController>() is not null && target.Element.FindParent<LibraryItemController>() is not null);
}
