/*
 * Keeps one sort field's direction and shows it, as an arrow or, for titles, as text. Whether it
 * is selected is stored only as the style class "selected". A tap goes to the parent
 * SortingController, which deselects the other buttons and selects this one; nothing reaches the
 * list until the menu is applied.
 */
using static Quillnest.LibrarySystem.StoryListController;

namespace Quillnest.LibrarySystem;

/// <summary>One field of the sort menu. The first tap selects it, and each further one turns its direction.</summary>
public sealed partial class SortingButton : Button
{
    public SortingButton()
    {
        InitializeComponent();
        this.OnTap(ClickHandler);
    }

    public ListSortType SortType { get; set; }

    public string? Label { get => sortTmp.Text; set => sortTmp.Text = value; }

    /// <summary>
    /// Each assignment redraws, even of an equal value. The drawing depends on SortType, so that
    /// must be set before the direction.
    /// </summary>
    public ListSortDirection SortDirection
    {
        get;
        set
        {
            field = value;
            ChangeButtonTextBySortingDirection();
        }
    }

    public bool IsSelected => Classes.Contains("selected");

    protected override Type StyleKeyOverride => typeof(Button);

    private bool IsAscending => SortDirection == ListSortDirection.Ascending;

    /// <summary>
    /// After a reset, viewCount stands at Descending: the first tap only selects it, the second
    /// turns it to Ascending, the third back. The turn must come before SetSorting, which selects
    /// the button and would make a first tap count as a second.
    /// </summary>
    public void ClickHandler()
    {
        if (IsSelected) SortDirection = IsAscending ? ListSortDirection.Descending : ListSortDirection.Ascending;
        this.FindParent<SortingController>()?.SetSorting(this);
    }

    public void Select(ListSortDirection? direction = null)
    {
        SortDirection = direction ?? SortDirection;
        Classes.Set("selected", true);
    }

    public void Deselect() => Classes.Set("selected", false);

    public void Reset()
    {
        Deselect();
        SortDirection = SortType == ListSortType.title ? ListSortDirection.Ascending : ListSortDirection.Descending;
    }

    private void ChangeButtonTextBySortingDirection()
    {
        sortDirectionImage.IsVisible = SortType != ListSortType.title;
        sortDirectionImage.ScaleY = IsAscending ? -1 : 1;
        if (SortType == ListSortType.title) Label = IsAscending ? "A > Z" : "Z < A";
    }
}
