namespace Quillnest.StorySystem;

/// <summary>The phone on which a story's messages arrive. A conversation is kept until another partner's is opened.</summary>
public sealed partial class PhoneViewController : Component
{
    private const double SlideSeconds = 0.25;

    private int lastFocus;
    private double roomBelow;

    public PhoneViewController()
    {
        InitializeComponent();
        quitButton.Track(new InGamePhoneQuitButton());
        quitButton.OnTap(InGameTopMenuController.ClickQuit);
    }

    /// <summary>The partner's name and portrait, which lie over the top of the stage.</summary>
    public Control Header => header;

    public Task SetPhoneActive(LineData currentLine)
    {
        if (currentLine.Focus != lastFocus) ClearMessages();
        lastFocus = currentLine.Focus;
        var partner = ScenarioManager.Instance.FindCharacter(currentLine.Focus);
        (recipientName.Markup, IsVisible) = (partner?.Name ?? "", true);
        return PreparePortraitAsync(partner);
    }

    public void CreatePhoneMessage(LineData currentLine)
    {
        var bubble = new PhoneMessage { IsOwn = ScenarioManager.Instance.CurrentStoryData.IsMainCharacter(currentLine.Talker) };
        messages.Children.Add(bubble);
        bubble.AddMessage(currentLine.Text ?? "");
        SlideContainerUp(bubble);
        SoundController.Instance.PlaySfx(SoundEffect.Sms);
    }

    /// <summary>Lifts the conversation clear of the choices that answer it.</summary>
    public void MakeRoomBelow(double height)
    {
        roomBelow = height;
        Tweens.MoveY(messages, roomBelow, SlideSeconds);
    }

    public void ClosePhone()
    {
        IsVisible = false;
        ReleaseLastPortrait();
    }

    public void ReleaseLastPortrait() => phonePortrait.Release();

    private Task PreparePortraitAsync(Character? partner) => phonePortrait.Load(partner?.PortraitDefaultUrl);

    private void ClearMessages() => messages.Children.Clear();

    private void SlideContainerUp(PhoneMessage newest)
    {
        messages.LocalY -= newest.Bounds.Height + messages.Spacing;
        Tweens.MoveY(messages, roomBelow, SlideSeconds);
    }
}
