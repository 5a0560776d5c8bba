using Quillnest.StorySystem;

namespace Quillnest.Tests.Journeys;

// Chance alone seldom gets to the end of a form or an episode. So each outing from the home starts with an errand: labels to
// tap in order, between all the other things that the dice ask for. One that does not show is passed over.
internal sealed partial class Wanderer
{
    private const int TriesPerLabel = 5;
    private const string Play = "Oyna|İndir|Satın al > Oyna|İndir > Oyna";

    private static readonly string[] Errands =
    [
        $"İnteraktif > Son Vapurdan Sonra > {Play}",
        "Profil > Kayıt Ol > Devam Et > Devam Et > Kaydı Tamamla > Adresimi Doğrula > Tamam > Devam Et > Şimdilik geç > Bitir",
        "Forum > Kar Postası > Yaz > Gönder > Beğen > Mesajı aç > Yanıt yaz > Gönder > Seçenekler > Sil|Bildir",
        $"İnteraktif > Son Vapurdan Sonra > {Play}",
        "Kitaplar > Kayıp Eşya Defteri > Hemen Oku > Bölüm listesi > Satın al > Oku",
        $"Profil > Ayarlar > Test modu > Geri > Ana Sayfa > İnteraktif > On Bir Dakika > {Play}",
        "Profil > Ayarlar > Çıkış yap|E-posta ile giriş yap > Giriş Yap > Giriş Yap > Ana Sayfa > Bildirimler",
    ];

    private List<string> errand = [];
    private int errandsBegun;
    private int tries;
    private bool sheltered;

    /// <summary>Most errands are spared the weather until they are done, or few would be.</summary>
    private bool IsSheltered => sheltered && errand.Count > 0;

    private void BeginErrand()
    {
        errand = [.. Errands[(seed + errandsBegun++) % Errands.Length].Split(" > ")];
        (tries, sheltered) = (0, dice.Next(3) > 0);
    }

    private async Task RunErrand()
    {
        var targets = Target.AllIn(app);
        var blanks = targets.FindAll(target => target.IsBlank);
        if (blanks.Count > 0 && tries++ < TriesPerLabel)
        {
            await FillIn(blanks);
            return;
        }

        foreach (var (passed, label) in errand.Take(3).Index())
        {
            var found = label.Split('|').Select(either => targets.FindLast(target => target.Label == either));
            if (found.FirstOrDefault(target => target is not null) is not { } next) continue;
            (errand, tries) = (errand[(passed + 1)..], 0);
            await Use(next, sensibly: true);
            await Linger(0.9);
            return;
        }

        if (++tries > TriesPerLabel || LineController.Live is not null) errand.Clear();
        else if (targets.Find(target => target.Label == "Tamam") is { } prompt) await Use(prompt, sensibly: true);
        else await Wheel(6);
    }
}
