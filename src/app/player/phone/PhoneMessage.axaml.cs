namespace Quillnest.StorySystem;

/// <summary>One bubble of a conversation, as tall as its text.</summary>
public sealed partial class PhoneMessage : Component
{
    public PhoneMessage() => InitializeComponent();

    /// <summary>Whether the story's main character wrote it.</summary>
    public bool IsOwn
    {
        get => messageBox.Classes.Contains("own");
        init => messageBox.Classes.Set("own", value);
    }

    public void AddMessage(string dialogueText)
    {
        messageLabel.Markup = dialogueText;
        ResizeMessageBox();
    }

    // At once, because the conversation slides up by this bubble's height.
    private void ResizeMessageBox() => UpdateLayout();
}
