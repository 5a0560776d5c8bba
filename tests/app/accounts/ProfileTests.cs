/*
 * Drives the avatar picker and the profile creation steps through the app's own controls and
 * checks both the screen and the stored user document. The tests share the labels below, and the
 * two on profile creation begin with StartWithoutAName. Failures and late answers come from
 * app.Network, whose Fail and Hold apply for the length of a using block, so what follows the
 * block runs against a working network.
 */
using Avalonia.Controls;
using Quillnest.Accounts;
using Quillnest.Platform.Engine;
using Quillnest.Platform.Ui;
using Quillnest.ProfileCreationSystem;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Account;

public sealed class ProfileTests : AppTest
{
    private const string Name = "Kullanıcı adın";
    private const string ChangeAvatar = "Avatarını değiştir";

    [Fact]
    public Task The_avatar_changes_only_when_it_is_accepted_and_stored() => Run(async app =>
    {
        await app.Backend.AddAvatars();
        var reader = await app.Backend.NewWriterAsync("ece");
        // The stored A is what the picker must show as selected at first, and the 12 is looked for
        // later as a sign that the profile page is back in view.
        await app.Backend.MergeAsync(reader.UserPath, new() { ["Avatar"] = "A", ["Karma"] = 12 });
        await app.StartAs(reader);
        await app.OpenFromProfile(ChangeAvatar);
        await app.Advance(1.2);
        Assert.True(app.Control<AvatarTile>("Avatar A").IsSelected);
        await app.Tap("Avatar B");
        Assert.False(app.Control<AvatarTile>("Avatar A").IsSelected);
        // Closing the picker without accepting must drop the selection of B, so the profile still
        // shows A.
        await app.Tap("Kapat");
        await app.Advance(1.2);
        Assert.True(app.Sees("12"));
        Assert.Contains("A.webp", ShownAvatar());

        // Here B is accepted but the write fails. The picture must stay on A, so that the screen
        // does not show something that was not stored.
        using (app.Network.Fail(Routes.Write)) await Pick();
        await app.Acknowledge("kaydedilemedi");
        Assert.Contains("A.webp", ShownAvatar());

        await Pick();
        Assert.Contains("B.webp", ShownAvatar());
        Assert.Equal("B", await app.UserField("Avatar"));

        string? ShownAvatar() => app.Button(ChangeAvatar).FindChild<Picture>()?.RequestedUrl;

        async Task Pick()
        {
            foreach (var label in new[] { ChangeAvatar, "Avatar B", "Bunu Seç" }) await app.Tap(label);
            await app.Advance(1.2);
        }
    });

    [Fact]
    public Task Only_a_verdict_on_the_current_text_lets_a_new_name_through() => Run(async app =>
    {
        await app.Backend.NewWriterAsync("ece");
        await StartWithoutAName(app);
        // The refused texts are an empty one, one of two characters, one with an underscore, one
        // with a letter outside ASCII, one ending in a line break and a name already in use.
        // Allowed and refused texts alternate in places, so a verdict left over from the text
        // before would show.
        foreach (var (text, allowed) in new[]
        {
            ("abc", true), ("", false), ("ab", false), ("Ab9", true),
            ("a_b", false), ("dağ", false), ("abc\n", false), ("ece", false),
        })
        {
            app.Control<TextBox>(Name).Text = text;
            await app.Settle();
            // The text is in both tuples only so that a failure names the case.
            Assert.Equal((text, allowed), (text, app.Button("Devam Et").IsEnabled));
        }

        // The answer for eskiad, a free name, is held until ece has been typed. When it arrives
        // late it must not enable the button for ece.
        using (app.Network.Hold(Routes.Query, "eskiad"))
        {
            await app.Type(Name, "eskiad");
            await app.Type(Name, "ece");
        }

        await app.Advance(0.2);
        Assert.False(app.Button("Devam Et").IsEnabled);

        // A check that fails counts as no verdict: the message appears and the button stays off.
        using (app.Network.Fail(Routes.Query)) await app.Type(Name, "yeniad");
        Assert.True(app.SeesPartOf("kontrol edilemedi"));
        Assert.False(app.Button("Devam Et").IsEnabled);
    });

    [Fact]
    public Task Profile_creation_saves_each_step_once_and_then_leaves() => Run(async app =>
    {
        await app.Backend.AddAvatars();
        await StartWithoutAName(app);
        await app.Type(Name, "ayse");
        using (app.Network.Fail(Routes.Write)) await app.Tap("Devam Et");
        Assert.True(app.SeesPartOf("kaydedilemedi"));

        // The step that failed is submitted again, this time with a double tap, which must move on
        // by one step only; otherwise the avatar button would not be there to tap.
        await app.DoubleTap("Devam Et");
        foreach (var label in new[] { "Avatar seç", "Avatar B", "Bunu Seç" }) await app.Tap(label);
        await app.Advance(1.2);
        // Macera is tapped three times: on, then off, then on again after Dram. The stored list
        // follows the order of selection, hence Drama before Adventure below.
        foreach (var label in new[] { "Devam Et", "Macera", "Dram", "Macera", "Macera", "Bitir" }) await app.Tap(label);

        Assert.Null(Scenes.Find<ProfileCreationController>());
        Assert.Equal(("ayse", "B"), (await app.UserField("Username"), await app.UserField("Avatar")));
        Assert.Equal(new List<object?> { "Drama", "Adventure" }, await app.UserField("PreferredCategories"));
    });

    /// <summary>
    /// Leads to the name step by storing a user who is no longer anonymous but has no name. The
    /// first start is needed to create the user that the merge writes to, and the restart makes the
    /// app read the changed document.
    /// </summary>
    private static async Task StartWithoutAName(TestApp app)
    {
        await app.Start();
        await app.Backend.MergeAsync(app.UserPath, new() { ["Anonymous"] = false });
        await app.Restart();
        await app.UntilSeen(Name);
    }
}
