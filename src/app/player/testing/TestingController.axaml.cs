/*
 * Lets a tester move through the episode and change its stored values from one panel. Jumping and
 * changing an option both fill the same dropdown, and picking an entry there reaches Play, as
 * going back a line does. Reputations are fetched from the user's progress each time their panel
 * is opened or reset. CloseAllPanels runs before another panel opens, so the dropdown and the
 * reputation panel are not shown together.
 */
using System.Globalization;

namespace Quillnest.StorySystem;

/// <summary>The author's panel in test mode: jumps between lines, edits reputations and adds gems.</summary>
public sealed partial class TestingController : Component
{
    private const int GemsIncrement = 50;
    /// <summary>
    /// Serves both as the visible prompt and as the value by which OnDropdownValueChanged knows
    /// that no line was picked.
    /// </summary>
    private const string NoSelection = "Select an option...";

    public TestingController()
    {
        InitializeComponent();
        addGemsButton.Content = $"Add {GemsIncrement.ToText()} Elmas";
        testButton.OnTap(ToggleTestingOptions);
        jumpButton.OnTap(JumpToDialogue);
        changeOptionButton.OnTap(ChangeDialogueOption);
        previousLineButton.OnTap(GoToPreviousLine);
        reputationsButton.OnTap(EditReputations);
        addGemsButton.OnTap(AddDiamond);
        applyButton.OnTap(EditReputation);
        resetButton.OnTap(ResetReputations);
        lineDropdown.SelectionChanged += (_, _) => OnDropdownValueChanged();
    }

    private static LineController Player => LineController.Instance;

    private static UserStoryDataManager Progress => UserStoryDataManager.Instance;

    private static Task AddDiamond() => TransactionManager.Instance.ChangeGems(GemsIncrement);

    private void ToggleTestingOptions()
    {
        // Leaves optionsPanel alone, so the next line can still flip its present state.
        CloseAllPanels();
        optionsPanel.IsVisible = !optionsPanel.IsVisible;
    }

    private void CloseAllPanels() => lineDropdown.IsDropDownOpen = lineDropdown.IsVisible = reputationPanel.IsVisible = false;

    private void JumpToDialogue() => PopulateDropdown(Player.LineList(), Player.CurrentLine.LineId);

    private void ChangeDialogueOption() => PopulateDropdownWithOptions(Player.PrevOptionsLineList());

    private void PopulateDropdownWithOptions(List<string> ids)
    {
        // Ids are compared as text by the current culture's rules, and the current line itself is
        // kept. At line "b2", the ids "a1" and "b2" stay and "c3" is dropped.
        var earlier = ids.Where(id => CultureInfo.CurrentCulture.CompareInfo.Compare(id, Player.CurrentLine.LineId) <= 0);
        PopulateDropdown([NoSelection, .. earlier], NoSelection);
    }

    // It is filled while hidden, when a change of selection plays nothing.
    private void PopulateDropdown(List<string> ids, string selected)
    {
        CloseAllPanels();
        lineDropdown.ItemsSource = ids;
        // An id that is not in the list gives -1, which leaves the dropdown without a selection.
        lineDropdown.SelectedIndex = ids.IndexOf(selected);
        lineDropdown.IsVisible = true;
    }

    private void OnDropdownValueChanged()
    {
        // The pattern also fails on a null selection, so replacing the items cannot start a line.
        if (lineDropdown is { IsVisible: true, SelectedItem: string lineId and not NoSelection }) Play(lineId);
    }

    private void GoToPreviousLine()
    {
        if (Player.RewindLine is { } line) Play(line.LineId);
    }

    private void Play(string lineId)
    {
        CloseAllPanels();
        // Not awaited, so the tap handler returns while the line is still playing.
        Player.PlayLineAsync(lineId).Forget();
    }

    private Task EditReputations()
    {
        CloseAllPanels();
        reputationPanel.IsVisible = true;
        return DisplayReputations();
    }

    private async Task DisplayReputations()
    {
        try
        {
            // The old entries are cleared only after the fetch has succeeded, so a failed one
            // leaves the list as it was. Nothing is awaited between clearing and filling, so two
            // fetches cannot mix their entries.
            var reputations = await WhileAlive(Progress.GetReputations(Progress.CurrentStoryId));
            reputationList.Children.Clear();
            foreach (var entry in reputations.Select(reputation => $"{reputation.Key}: {reputation.Value.ToText()}"))
            {
                reputationList.Children.Add(new TextBlock { Text = entry });
                Log.Info("Retrieved Reputation: " + entry);
            }
        }
        catch (CloudException error)
        {
            Log.Error("Failed to fetch reputations: " + error.Message);
        }
    }

    private void EditReputation()
    {
        // Both fields must hold whole numbers, or nothing is saved; the panels close in either
        // case.
        if (FieldValue.TryToInt(characterInput.Text, out var character)
            && FieldValue.TryToInt(reputationInput.Text, out var gain))
        {
            Progress.SaveReputationGain(Progress.CurrentStoryId, character, gain);
        }
        else
        {
            Log.Error("Invalid integer values in input fields.");
        }

        CloseAllPanels();
    }

    private Task ResetReputations()
    {
        Progress.ResetReputations(Progress.CurrentStoryId);
        // The panel stays open after a reset, so its list is read anew.
        return DisplayReputations();
    }
}
