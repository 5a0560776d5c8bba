namespace Quillnest.StorySystem;

/// <summary>The column of bubbles on the phone, newest at the bottom.</summary>
public sealed class PhoneMessageContainer : StackPanel;
