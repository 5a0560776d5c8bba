/*
 * Runs the user, transaction and authentication managers against a test back end and compares the
 * app's copy of the account with the stored one. Most tests make one request fail, or answer it
 * with a refusal, and then check that the local state is what it was before. Tests that switch
 * accounts first create the writer ayse in the back end and then call SignInAsAyse, which relies
 * on that account. The managers are shared instances, so a test reads the effect of one manager's
 * call through another.
 */
using Quillnest.Accounts;
using Quillnest.Core;
using Quillnest.Models;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.CoreData;

public sealed class UserDataTests : AppTest
{
    private static UserDataManager Users => UserDataManager.Instance;

    [Fact]
    public Task A_load_takes_the_favourites_and_a_faulty_document_leaves_the_user_as_it_was() => Run(async app =>
    {
        await app.Start();
        await app.Backend.PutAsync($"{Users.UserPath}/StoryData/liked", new() { ["IsLiked"] = true });
        // A story document without a like must stay out of the favourites, so presence in
        // StoryData alone is not enough.
        await app.Backend.PutAsync($"{Users.UserPath}/StoryData/played", new() { ["IsLiked"] = false });
        await app.Backend.PutAsync($"{Users.UserPath}/TextStoryData/book", new() { ["IsLiked"] = true });

        Assert.True(await Users.UpdateUserDataFromServerAsync());
        var loaded = Users.CurrentUser;
        Assert.Equal(["liked", "book"], loaded.FavoriteStories.Concat(loaded.FavoriteTextStories));
        Assert.Equal(app.Uid, loaded.UserId);

        // Text in a numeric field makes the load fail. Assert.Same then demands the very same
        // object, so a half-read user may not take its place.
        await app.Backend.MergeAsync(Users.UserPath, new() { ["Karma"] = "plenty" });
        Assert.False(await Users.UpdateUserDataFromServerAsync());
        Assert.Same(loaded, Users.CurrentUser);
    });

    [Fact]
    public Task A_change_that_the_back_end_does_not_take_is_undone() => Run(async app =>
    {
        // This account holds the name ayse, which is why the change of user details further down
        // is refused.
        await app.Backend.NewWriterAsync("ayse");
        await app.Backend.PutAsync("Stories/ay", new() { ["type"] = "interactive", ["isPublished"] = true });
        await app.Start();
        Assert.True(await Users.AddRemoveFavoriteStoryForum("a") && await Users.AddRemoveFavoriteStoryForum("b"));
        Assert.True(await Users.ChangeUserStoryFavoriteStatus("ay", true));

        using (app.Network.Fail("FavoriteForums")) Assert.False(await Users.AddRemoveFavoriteStoryForum("a"));
        using (app.Network.Fail("likeStory")) Assert.False(await Users.ChangeUserStoryFavoriteStatus("ay", false));
        // The HTTP status is a success here and the refusal stands in the body alone, so the code
        // has to read the status field before it keeps the like.
        using (app.Network.Answer(System.Net.HttpStatusCode.OK, """{"status":"false"}""", "likeTextStory"))
        {
            Assert.False(await Users.ChangeUserTextStoryFavoriteStatus("book", true));
        }

        Assert.False(await Users.ChangeUserDetails(new UserDetailChangeRequestObject("ayse")));
        // The order is compared too: taking "a" out and appending it again after the failure would
        // give b, a and fail.
        Assert.Equal(["a", "b"], Users.CurrentUser.FavoriteForums);
        Assert.Equal(["ay"], Users.CurrentUser.FavoriteStories);
        Assert.Empty(Users.CurrentUser.FavoriteTextStories);
        Assert.False(Users.UsernameCreated);
    });

    [Fact]
    public Task A_suspension_ends_at_its_instant() => Run(async app =>
    {
        await app.Start();
        var till = app.Time.GetUtcNow().AddMinutes(10);
        await app.Backend.MergeAsync(Users.UserPath, new() { ["Anonymous"] = false, ["SuspendedTill"] = till });
        await Users.UpdateUserDataFromServerAsync();

        Assert.True(Users.IsSuspended());
        // The clock is moved right up to the stored instant, which no longer counts as suspended.
        await app.Skip(TimeSpan.FromMinutes(10));
        Assert.False(Users.IsSuspended());
    });

    [Fact]
    public Task A_credit_adds_to_the_stored_balance_and_a_failed_one_changes_nothing() => Run(async app =>
    {
        await app.Start();
        await app.Skip(TimeSpan.FromSeconds(10));
        await app.StoreGems(30);
        var transactions = TransactionManager.Instance;

        // Both changes run at once on a stored 30: 30 + 10 - 45 = -5. Sending totals instead of
        // increments could lose one of them, and the result shows that a balance may go below
        // zero.
        await Task.WhenAll(transactions.AddReward(new("ZentraGems", 10)), transactions.ChangeGems(-45));
        // The failure is matched on the increment in the request body, so the 100 reaches neither
        // the store nor the local count.
        using (app.Network.Fail("$increment")) Assert.False(await transactions.ChangeGems(100));

        Assert.Equal(-5, Users.ZentraGems.Count);
        Assert.Equal(-5L, await app.Backend.FieldAsync(Users.UserPath, "UserCurrencies", "ZentraGems"));
    });

    [Fact]
    public Task A_balance_wait_never_sets_the_next_accounts_balance() => Run(async app =>
    {
        var rich = await app.Backend.NewWriterAsync("ayse");
        await rich.AddGemsAsync(70);
        await app.Start();

        await SignInAsAyse();
        // Eleven seconds pass after the switch of account, so a wait still open from the anonymous
        // account would by now have written its own count over the 70.
        await app.Advance(11);

        Assert.Equal(70, Users.ZentraGems.Count);
    });

    [Fact]
    public Task A_purchase_during_a_balance_wait_is_taken_off_once() => Run(async app =>
    {
        await app.Backend.PutAsync("Stories/book", new() { ["type"] = "text", ["isPublished"] = true, ["episodeCost"] = 20 });
        await app.Backend.PutAsync("Stories/book/Chapters/2", new() { ["isPublished"] = true });
        await app.Start();
        await TransactionManager.Instance.ChangeGems(50);
        // The wait starts from the known count of 50 and is left open while the purchase below
        // changes the stored balance.
        var wait = Users.WaitForGemCountChange(50);
        await app.Settle();

        Assert.True(await BackendManager.Instance.PurchaseTextStoryChapter("book", 2));
        // The wait ends with a balance that already has the purchase in it, 50 - 20 = 30. The
        // spend that follows must recognise this, or the count would drop to 10.
        Users.CheckCurrency(await wait);
        Users.SpendCurrency(20);

        Assert.Equal(30, Users.ZentraGems.Count);
    });

    /// <summary>
    /// Signing out takes several requests; each case breaks a different one, and the account has to
    /// survive both.
    /// </summary>
    [Theory]
    [InlineData(Routes.SignInAnonymously)]
    [InlineData("IsPrivateProfile")]
    public Task A_sign_out_that_fails_keeps_the_account_and_sends_no_login_event(string failingRequest) => Run(async app =>
    {
        var ayse = await app.Backend.NewWriterAsync("ayse");
        await app.Start();
        await SignInAsAyse();
        var accounts = AuthenticationManager.Instance;
        accounts.registrationInfo.City = "Van";

        using (app.Network.Fail(failingRequest)) Assert.False(await accounts.LogOutUser());
        await app.Settle();
        Assert.Equal((ayse.Uid, ayse.Uid), (accounts.User?.Uid, Users.CurrentUser.Uid));
        // Exactly one login event may exist by now, so the failed sign-out must not have added
        // another.
        Assert.Single(app.Analytics, line => line.Contains("Login Type"));

        Assert.True(await accounts.LogOutUser());
        // A sign-out that works ends on an anonymous account and also clears the registration
        // details, here the city set above.
        Assert.Equal((true, app.Uid, null), (accounts.User?.IsAnonymous, Users.CurrentUser.Uid, accounts.registrationInfo.City));
    });

    /// <summary>
    /// The password changes either while the app is running or between two runs, so both the live
    /// session and the one restored at start have to notice it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public Task A_password_reset_elsewhere_leaves_the_app_on_a_new_anonymous_account(bool whileRunning) => Run(async app =>
    {
        var ayse = await app.Backend.NewWriterAsync("ayse");
        await app.Start();
        await SignInAsAyse();
        if (!whileRunning) await app.Quit();

        await ayse.PostAsync<Empty>(Routes.SendResetMail, new EmailRequest("ayse@example.com"));
        // The newest mail is the last in the mailbox and carries the code that the reset request
        // needs.
        var mail = (await ayse.MailboxAsync())[^1];
        await ayse.PostAsync<Empty>(Routes.ResetPassword, new ResetPasswordRequest(mail.Code, "Yeni-parola-2"));
        if (!whileRunning) await app.Start();

        await app.Hear(() => Users.CurrentUser.Uid != ayse.Uid);
        Assert.Equal(true, await app.UserField("Anonymous"));
    });

    [Fact]
    public Task The_profile_update_reaches_the_web_api_with_only_the_parts_given() => Run(async app =>
    {
        await app.Start();

        Users.UpdateUserProfile(avatarId: 1, favouriteTagId: [2, 3]);
        // UpdateUserProfile is not awaited, so the request has to be given time to finish before
        // it is counted.
        await app.Settle();

        // One request carries the avatar together with the tags joined as 2,3. The gender was not
        // given and may not appear in any request, not even as an empty value.
        Assert.Equal((1, 0), (app.Network.Count("/api/user", "avatarId", "2,3"), app.Network.Count("genderId")));
        Assert.DoesNotContain(app.Log.Lines, line => line.Contains("A request failed"));
    });

    /// <summary>
    /// Passing the user load to SignIn makes it part of signing in, so the tests go on with ayse's
    /// document already in place. A failed sign-in stops the test here.
    /// </summary>
    private static async Task SignInAsAyse() => Assert.True(await AuthenticationManager.Instance.Auth.SignIn(
        new Credential(ProviderIds.Password, "ayse@example.com", TestReader.Password), Users.UpdateUserDataFromServerAsync));
}
