namespace Quillnest.Shell;

/// <summary>Every layer of the app, from the back to the front.</summary>
public static class SortingOrder
{
    public const int MenuScene = 10;
    public const int StoryList = 20;
    public const int Reminders = 25;
    public const int FloatingButtons = 29;
    public const int Bars = 30;
    public const int ForumPanels = 35;
    public const int AccountPanels = 35;
    public const int SecondaryScene = 40;
    public const int PostDetails = 50;
    public const int CreatePost = 55;
    public const int News = 60;
    public const int Feedback = 65;
    public const int StorePopUp = 70;
    public const int Loading = 80;
    public const int RewardPopUp = 85;
    public const int Splash = 90;

    // These survive scene loads and so lie over every scene.
    public const int Banner = 100;
    public const int StandIn = 110;
    public const int Prompt = 120;
}
