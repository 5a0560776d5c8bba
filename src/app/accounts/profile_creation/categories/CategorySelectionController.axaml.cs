/*
 * Builds one toggle for each Category value; the toggles report through SelectCategory and
 * RemoveCategory, and submitting saves the collected names.
 */
using Quillnest.Accounts;

namespace Quillnest.ProfileCreationSystem;

/// <summary>The favourite-categories step. The names are saved in the order in which they were picked.</summary>
public sealed partial class CategorySelectionController : ProfileCreationPanel
{
    private readonly List<string> selectedCategories = [];

    public CategorySelectionController()
    {
        InitializeComponent();
        categories.Children.AddRange(Enum.GetValues<Category>().Select(category => new CategoryButtonController(category, this)));
        submitButton.OnTap(SubmitCategories);
    }

    public void SelectCategory(string name)
    {
        // A name removed and picked again moves to the end: Drama, Horror, then Drama off and on
        // gives Horror, Drama.
        if (!selectedCategories.Contains(name)) selectedCategories.Add(name);
    }

    public void RemoveCategory(string name) => selectedCategories.Remove(name);

    private void SubmitCategories()
    {
        UserDataManager.Instance.SavePreferredCategories(selectedCategories);
        ProceedToNextStep();
    }
}
