namespace Quillnest.Accounts;

/// <summary>One category of the wizard's last step.</summary>
public sealed class CategoryButton : CategoryTile
{
    private readonly Category category;
    private readonly DeclaredDataController wizard;

    public CategoryButton(Category category, DeclaredDataController wizard) : base(category)
    {
        (this.category, this.wizard) = (category, wizard);
        this.OnTap(ButtonPress);
    }

    private void ButtonPress()
    {
        if (IsChecked == true) wizard.AddToSelectedCategories(category);
        else wizard.RemoveFromSelectedCategories(category);
    }
}
