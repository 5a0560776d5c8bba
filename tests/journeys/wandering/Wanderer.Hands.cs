/*
 * Turns the wanderer's random decisions into taps and typing. Targets are read afresh from the
 * screen and drawn by an appeal that fades with use, so the walk keeps moving to new things. Taps
 * and typing go through Use, which counts them and types into a text box that has taken the focus.
 * While an episode is live, ReadOn taps through its lines and choices instead of picking from the
 * whole screen.
 */
using Avalonia.Controls;
using Quillnest.LibrarySystem;
using Quillnest.Platform.Engine;
using Quillnest.StorySystem;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Journeys;

// Even chances would never get through a form or an episode, so the hands prefer what is new and what leads on.
internal sealed partial class Wanderer
{
    private static readonly string[] Onward =
    [
        "İndir", "Oyna", "Satın al", "Oku", "Hemen Oku", "Devam Et", "Kaydı Tamamla", "Adresimi Doğrula", "Gönder", "Yaz",
        "Sonraki Bölüm", "Bunu Seç",
    ];

    /// <summary>
    /// Typed when the reader is not being sensible: empty, very long, negative, marked-up or
    /// multi-line input that the fields must survive.
    /// </summary>
    private static readonly string[] OddTexts =
        ["", " ", "a", "-1", "99999999999", "<b>İı</color> 😀", "../x'\"%_", "iki\nsatır", new('ğ', 600)];

    /// <summary>
    /// Keyed by label and owner, so the count goes on when a screen is closed and opened again.
    /// </summary>
    private readonly Dictionary<string, int> uses = [];
    private int names;

    /// <summary>
    /// True only if the story view is visible and no modal covers it; an episode's player goes
    /// before a text story.
    /// </summary>
    private static bool IsReading =>
        (LineController.Live ?? (Control?)Scenes.Find<TextStoryViewController>()) is { IsEffectivelyVisible: true } reader
        && !Modal.IsCovered(reader);

    private async Task UseSomething()
    {
        if (Target.AllIn(app) is not [_, ..] targets) return;
        var target = dice.Pick(targets, Appeal);
        if (target.IsBlank && dice.Next(3) > 0) await FillIn(targets.FindAll(field => field.IsBlank));
        else await Use(target, sensibly: dice.Next(3) > 0);
    }

    /// <summary>
    /// After three uses novelty is 1/4: a label that leads on keeps that, while others drop to
    /// 1/16. An empty text box stays at 1 however often it was used.
    /// </summary>
    private double Appeal(Target target)
    {
        var novelty = 1.0 / (1 + uses.GetValueOrDefault(target.Key));
        return target.Element is TextBox { Text: null or "" } ? 1
            : Onward.Contains(target.Label) ? novelty
            : novelty * novelty;
    }

    private async Task FillIn(List<Target> form)
    {
        foreach (var target in form)
        {
            // Looked up again because filling one field can move, cover or remove the next. A
            // field that is gone is passed over.
            if (Target.AllIn(app).Find(now => now.Element == target.Element) is not { } field) continue;
            await Use(field, sensibly: true);
            if (field.Element is not ComboBox { IsDropDownOpen: true } list) continue;

            // The last year of birth is an adult's.
            list.ScrollIntoView(list.ItemCount - 1);
            await Linger(0.3);
            // Only the entries that a tap can reach after the scroll are offered, so the choice
            // falls near the end of the list.
            if (Target.AllIn(app).FindAll(entry => entry.Element is ComboBoxItem) is [_, ..] entries)
                await Use(dice.Pick(entries), sensibly: true);
        }
    }

    private async Task Use(Target target, bool sensibly)
    {
        uses[target.Key] = uses.GetValueOrDefault(target.Key) + 1;
        // A careless tap is doubled one time in five, to try controls against being hit twice.
        var times = !sensibly && dice.Next(5) == 0 ? 2 : 1;
        await Do($"tap {target.Key}{(times > 1 ? " twice" : "")}", () => app.TapAt(target.At.X, target.At.Y, times));
        // Typing needs the focus. If the tap opened something else or the box didn't take it,
        // nothing is typed.
        if (target.Element is not TextBox { IsFocused: true } field) return;

        var text = sensibly ? TextFor(field.PlaceholderText ?? target.Label) : dice.Pick(OddTexts);
        await Do($"type \"{text[..Math.Min(text.Length, 30)]}\"", () => app.ReplaceText(text));
    }

    /// <summary>
    /// The counter gives each new account its own name and address. Where the forgotten-password
    /// label shows, the form is for signing in, so an existing account's address is used.
    /// </summary>
    private string TextFor(string field) => field switch
    {
        "E-posta adresin" => app.Sees("Şifremi unuttum") ? "ayse@example.com" : $"okur{++names}@example.com",
        "Kullanıcı adın" => $"okur{++names}",
        "Karakter no" or "Değişim" => "2",
        _ when field.Contains("ifren", StringComparison.Ordinal) => TestReader.Password,
        _ => "Sonunu çok merak ediyorum, devamı ne zaman gelir?",
    };

    private async Task ReadOn()
    {
        if (LineController.Live is null)
        {
            await (dice.Next(3) == 0 ? Wheel(80) : UseSomething());
            return;
        }

        // At most 16 taps per call, ending early when the player goes away or something covers it.
        for (var taps = 0; taps < 16 && IsReading && LineController.Live is { } player; taps++)
        {
            // Open choices come first, and only option buttons count, so the reader doesn't wander
            // off to other controls here.
            if (player.ChoicesOpen && Target.AllIn(app).FindAll(target => target.Owner == nameof(OptionButton)) is [_, ..] options)
                await Use(dice.Pick(options), sensibly: true);
            else if (player.TakesTaps) await Do($"read on from {player.CurrentLine.LineId}", app.TapStage);
            await Linger(0.6);
            // Waits up to eight seconds for an action or typing to finish, and stops at once if
            // the player is destroyed.
            for (var waits = 0; waits < 8 && player is { IsDestroyed: false } and ({ InAction: true } or { IsTyping: true }); waits++)
                await app.Skip(TimeSpan.FromSeconds(1));
        }
    }
}
