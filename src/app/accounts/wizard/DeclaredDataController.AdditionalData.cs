/*
 * Collects the birth date, gender, city and agreement ticks, and turns them into a registration.
 * BindAdditionalData fills the drop-downs and then attaches the handlers, which keep userBirthday,
 * userGender and userCity in step with the selections. Changes to the date or a mandatory tick
 * also recompute whether the continue button is enabled. SendRegData copies these fields and
 * userName into the shared registrationInfo, chooses one account call by method and credential,
 * and opens the next view only if that call succeeds.
 */
using System.Globalization;
using Quillnest.Protocol;

namespace Quillnest.Accounts;

// The step with the birth date, gender, city and agreements, and its submit.
public sealed partial class DeclaredDataController
{
    private const int OldestAge = 120;
    private const string NotStated = "Belirtme";

    private DateOnly? userBirthday;
    private Gender userGender;
    private string userCity = "";

    public void SetBirthday()
    {
        userBirthday = GetDateFromString();
        // Warns only when all three parts are chosen and still make no date, such as 31.2.2001. A
        // half-filled date gives null without a warning.
        dateWarning.IsVisible = userBirthday is null && Array.TrueForAll(DateDropdowns, dropdown => dropdown.SelectedIndex >= 0);
        AdditionalDataContinueButtonCheck();
    }

    /// <summary>
    /// Day, month, year is the order that the "d.M.yyyy" format in GetDateFromString expects.
    /// </summary>
    private ComboBox[] DateDropdowns => [dayDropdown, monthDropdown, yearDropdown];

    private CheckBox[] MandatoryToggles => [kullanimKosullari, gizlilikPolitikasi, aydinlatmaMetni];

    private static List<string> Numbers(int first, int count) => [.. Enumerable.Range(first, count).Select(NumberText.ToText)];

    // A credential that is in use signs in to its account instead, and that one may still lack the declared data.
    private static async Task<bool> LinkApple(Credential credential)
    {
        if (!await Accounts.LoginWithGoogleLatest(credential)) return false;
        if (UserDataManager.Instance.CurrentUser.PrivacyPolicy) return true;

        // Linking again at the next submit would sign out first, and that drops what was declared.
        Accounts.shouldCompleteRegistration = true;
        return await Accounts.CompleteRegistrationDB();
    }

    private void BindAdditionalData()
    {
        PopulateDayDropdown();
        PopulateMonthDropdown();
        PopulateYearDropdown();
        genderDropdown.ItemsSource = new[] { NotStated, "Erkek", "Kadın", "Diğer" };
        cityDropdown.ItemsSource = CityAlphabeticalSorter.Provinces.Prepend(NotStated).ToList();
        // Set before the handlers are attached; index 0 agrees with the fields' starting values,
        // NotStated and an empty city.
        genderDropdown.SelectedIndex = cityDropdown.SelectedIndex = 0;

        genderDropdown.SelectionChanged += (_, _) => SetGender();
        cityDropdown.SelectionChanged += (_, _) => SetCity();
        foreach (var dropdown in DateDropdowns) dropdown.SelectionChanged += (_, _) => SetBirthday();
        foreach (var toggle in MandatoryToggles) toggle.IsCheckedChanged += (_, _) => AdditionalDataContinueButtonCheck();
        readTerms.OnTap(() => agreements.ActivateObject("user-agreement"));
        readPrivacy.OnTap(() => agreements.ActivateObject("privacy-policy"));
        readClarification.OnTap(() => agreements.ActivateObject("clarification-text"));
    }

    private void PopulateDayDropdown() => dayDropdown.ItemsSource = Numbers(1, 31);

    private void PopulateMonthDropdown() => monthDropdown.ItemsSource = Numbers(1, 12);

    /// <summary>
    /// The extra one keeps both ends: in the year 2000 the list has 121 entries, 2000 down to 1880.
    /// Enumerable.Reverse is named because List's own Reverse works in place and returns nothing.
    /// </summary>
    private void PopulateYearDropdown() =>
        yearDropdown.ItemsSource = Enumerable.Reverse(Numbers(Clock.Now.Year - OldestAge, OldestAge + 1)).ToList();

    /// <summary>
    /// An empty selection has index -1, which is raised to 0, NotStated.
    /// </summary>
    private void SetGender() => userGender = (Gender)Math.Max(genderDropdown.SelectedIndex, 0);

    private void SetCity() => userCity = cityDropdown is { SelectedIndex: > 0, SelectedItem: string city } ? city : "";

    /// <summary>Null while a part is missing, and for a day that the month does not have.</summary>
    private DateOnly? GetDateFromString()
    {
        // A part that is not chosen joins as empty text, so "5..2001" fails to parse and the
        // result is null.
        var text = string.Join('.', DateDropdowns.Select(dropdown => dropdown.SelectedItem));
        return DateOnly.TryParseExact(text, "d.M.yyyy", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
            ? date
            : null;
    }

    /// <summary>
    /// The marketing tick, pazarlama, is not among the mandatory ones and does not hold the button
    /// back.
    /// </summary>
    private void AdditionalDataContinueButtonCheck() => additionalDataContinueButton.IsEnabled =
        userBirthday is not null && Array.TrueForAll(MandatoryToggles, toggle => toggle.IsChecked == true);

    private async Task SendRegData()
    {
        var info = Accounts.registrationInfo;
        (info.UserName, info.Gender, info.City) = (userName, userGender.ToString(), userCity);
        info.Birthdate = userBirthday?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        // Written as true without reading the ticks, because the button is enabled only while all
        // three are set.
        info.UserAgreement = info.PrivacyPolicy = info.ClarificationText = true;
        info.AcceptReceiveMarketingMail = pazarlama.IsChecked == true;

        // A null method matches none of the named arms below, so an account that only lacks its
        // data goes to CompleteRegistrationDB. This is also the way a second submit takes after
        // LinkApple has set the flag.
        var method = Accounts.shouldCompleteRegistration ? null : info.Method;
        var registration = (method, Accounts.credentials) switch
        {
            ("email", _) => Accounts.RegisterWithEmailAsync(info),
            (ProviderIds.Google, { } credential) => Accounts.LoginWithGoogleLatest(credential),
            (ProviderIds.Apple, { } credential) => LinkApple(credential),
            (ProviderIds.Facebook, { } credential) => Accounts.LoginWithFacebookLatest(credential),
            _ => Accounts.CompleteRegistrationDB(),
        };
        if (!await registration)
        {
            Log.Error("Registration failed!");
            return;
        }

        var account = Accounts.User;
        AnalyticsManager.Instance.SendRegistrationSuccessEvent(
            account?.Uid, AnalyticsManager.RegistrationTimestamp, account?.Email);
        // Only a new email registration passes through submitView; providers and completed
        // accounts go straight to the picture.
        OpenViewWithoutChecks(method == "email" ? submitView : profilePictureView);
    }
}
