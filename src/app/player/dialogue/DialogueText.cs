namespace Quillnest.StorySystem;

/// <summary>The text area of the dialogue box.</summary>
public sealed class DialogueText : RichLabel;
