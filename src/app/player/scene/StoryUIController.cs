namespace Quillnest.StorySystem;

/// <summary>Marks the layer of controls that lies over the stage.</summary>
public sealed class StoryUIController : Component;
