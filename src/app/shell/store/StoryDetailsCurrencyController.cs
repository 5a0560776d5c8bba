using Avalonia.Automation;

namespace Quillnest.Shell;

/// <summary>The gem counter of a story's page; a tap on it opens the store.</summary>
public sealed class StoryDetailsCurrencyController : GemCounter
{
    public StoryDetailsCurrencyController()
    {
        var button = new Button { Classes = { "plain" }, Height = 110, CornerRadius = new CornerRadius(60) };
        AutomationProperties.SetName(button, "Elmaslarım");
        button.OnTap(ClickGem);
        Content = button;
        button.Content = Chip;
    }

    public static void ClickGem() => MainMenuTopMenuController.ClickGem();
}
