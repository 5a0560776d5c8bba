namespace Quillnest.LibrarySystem;

/// <summary>The button that opens the sort menu, with the menu and its backdrop.</summary>
public sealed partial class SortFilterButton : Component
{
    private const double ScaleSeconds = 0.25;

    private bool isOpen;

    public SortFilterButton()
    {
        InitializeComponent();
        sortingController.LocalScale = 0;
        button.OnTap(CloseMenuWithoutChanges);
        sortingController.cancelButton.OnTap(CloseMenuWithoutChanges);
        menuCloseArea.PointerReleased += (_, _) => CloseMenuWithoutChanges();
    }

    /// <summary>Opens the closed menu, or closes the open one and drops what was not applied.</summary>
    public void CloseMenuWithoutChanges()
    {
        if (isOpen) sortingController.ResetSorting();
        ClickHandler();
    }

    /// <summary>Opens or closes the menu. A tap while it moves repeats the move, so a double tap counts once.</summary>
    public void ClickHandler()
    {
        var open = !isOpen;
        sortingController.IsVisible = menuCloseArea.IsVisible = true;
        Tweens.Scale(sortingController, open ? 1 : 0, ScaleSeconds)
            .Then(() => sortingController.IsVisible = menuCloseArea.IsVisible = isOpen = open);
    }

    protected override void OnCreated() =>
        Listen(() => SortingController.OnSortingSet += ClickHandler, () => SortingController.OnSortingSet -= ClickHandler);
}
