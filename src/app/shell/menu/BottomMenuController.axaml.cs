namespace Quillnest.Shell;

/// <summary>The bottom bar with the five destinations.</summary>
public sealed partial class BottomMenuController : MenuBar
{
    private readonly BottomMenuButton[] bottomMenuButtons;
    private readonly FoldingButton[] foldingButtons;

    public BottomMenuController()
    {
        InitializeComponent();
        bottomMenuButtons = [.. this.FindChildren<BottomMenuButton>()];
        foldingButtons = [.. this.FindChildren<FoldingButton>()];
    }

    /// <summary>The value is the button's position in the bar; the name goes to analytics.</summary>
    public enum NavigationMenuButton
    {
        Home,
        Forum,
        Store,
        Profile,
        MyBooks,
    }

    /// <summary>Highlights the button and opens its destination.</summary>
    public void ActivateButton(BottomMenuButton bottomMenuButton)
    {
        ActivateButton(Array.IndexOf(bottomMenuButtons, bottomMenuButton));
        var navigation = NavigationController.Instance;
        navigation.DestroyStoryList();
        switch (bottomMenuButton.NavigationMenuButton)
        {
            case NavigationMenuButton.Home: navigation.LoadLibraryScene(); break;
            case NavigationMenuButton.Forum: navigation.LoadForumScene(); break;
            case NavigationMenuButton.Store: navigation.LoadStoreScene(); break;
            case NavigationMenuButton.Profile: navigation.LoadProfileScene(); break;
            case NavigationMenuButton.MyBooks: navigation.LoadMyBooksScene(); break;
        }
    }

    /// <summary>Only highlights the button at a position.</summary>
    public void ActivateButton(int buttonIndex)
    {
        foreach (var button in bottomMenuButtons) button.Deactivate();
        foreach (var button in foldingButtons) button.Deactivate();
        bottomMenuButtons[buttonIndex].Activate();
    }
}
