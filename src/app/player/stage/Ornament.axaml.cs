namespace Quillnest.StorySystem;

/// <summary>The small flourish that sets off a note and the end of an episode.</summary>
public sealed partial class Ornament : Component
{
    public Ornament() => InitializeComponent();
}
