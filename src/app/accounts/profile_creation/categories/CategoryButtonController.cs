/*
 * Keeps the step's list in line with the toggle: each tap adds or removes the category's enum name
 * according to IsChecked.
 */
using Quillnest.Accounts;

namespace Quillnest.ProfileCreationSystem;

/// <summary>One toggle of the favourite-categories step.</summary>
public sealed class CategoryButtonController : CategoryTile
{
    public CategoryButtonController(Category category, CategorySelectionController step) : base(category) => this.OnTap(() =>
    {
        if (IsChecked == true) step.SelectCategory(category.ToString());
        else step.RemoveCategory(category.ToString());
    });
}
