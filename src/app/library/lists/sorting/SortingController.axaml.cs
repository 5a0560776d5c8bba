/*
 * Holds a draft sort order in its buttons and the applied one in inForce. A tapped button comes in
 * through SetSorting and changes only the draft. ApplySorting copies the draft to inForce and
 * announces it; ResetSorting goes the other way. Initialize must come first, as it makes one
 * button selected.
 */
using static Quillnest.LibrarySystem.StoryListController;

namespace Quillnest.LibrarySystem;

/// <summary>The sort menu. What its buttons show counts only once it is applied.</summary>
public sealed partial class SortingController : Border
{
    private readonly SortingButton[] sortingButtons;
    private (ListSortType Type, ListSortDirection Direction) inForce;

    public SortingController()
    {
        InitializeComponent();
        sortingButtons = [.. this.FindChildren<SortingButton>()];
        applyButton.OnTap(ApplySorting);
    }

    public static event Action<ListSortType, ListSortDirection>? OnSortingChange;

    /// <summary>Raised right after <see cref="OnSortingChange"/>.</summary>
    public static event Action? OnSortingSet;

    public void Initialize(ListSortType sortType, ListSortDirection sortDirection)
    {
        inForce = (sortType, sortDirection);
        ResetSorting();
    }

    public void SetSorting(SortingButton tapped)
    {
        // Deselecting keeps each button's direction, so a field tapped again later returns with
        // the direction it was left in.
        foreach (var button in sortingButtons) button.Deselect();
        tapped.Select();
    }

    public void ApplySorting()
    {
        // First throws when nothing is selected; ResetSorting and SetSorting both leave exactly
        // one button selected.
        var selected = sortingButtons.First(button => button.IsSelected);
        inForce = (selected.SortType, selected.SortDirection);
        OnSortingChange?.Invoke(inForce.Type, inForce.Direction);
        // SortFilterButton answers this by closing the menu, after the list has been given the new
        // order.
        OnSortingSet?.Invoke();
    }

    /// <summary>Shows the order that the list has.</summary>
    public void ResetSorting()
    {
        foreach (var button in sortingButtons) button.Reset();
        sortingButtons.First(button => button.SortType == inForce.Type).Select(inForce.Direction);
    }
}
