namespace Quillnest.Accounts;

// The wizard is built each time it opens. What was filled in waits here for the rest of the run, for the same account only.
public sealed partial class DeclaredDataController
{
    private static readonly PerRun<Draft?> LastDraft = new(() => null);

    private readonly string owner = UserDataManager.Instance.CurrentUser.Uid;

    private ComboBox[] Dropdowns => [.. DateDropdowns, genderDropdown, cityDropdown];

    private CheckBox[] Toggles => [.. MandatoryToggles, pazarlama];

    private void KeepDraft() => LastDraft.Value = new Draft(
        owner,
        userName,
        Array.ConvertAll(Dropdowns, dropdown => dropdown.SelectedIndex),
        Array.ConvertAll(Toggles, toggle => toggle.IsChecked));

    private void RestoreDraft()
    {
        if (LastDraft.Value is not { } draft || draft.Owner != owner) return;
        inputField.Text = draft.UserName;
        foreach (var (dropdown, index) in Dropdowns.Zip(draft.Choices)) dropdown.SelectedIndex = index;
        foreach (var (toggle, ticked) in Toggles.Zip(draft.Ticks)) toggle.IsChecked = ticked;
    }

    private sealed record Draft(string Owner, string UserName, int[] Choices, bool?[] Ticks);
}
