namespace Quillnest.StorySystem;

/// <summary>A box in which story text is typed.</summary>
public abstract class DialogueBox : Component;
