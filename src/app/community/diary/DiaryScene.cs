namespace Quillnest.Community;

// PLACEHOLDER
public sealed partial class DiaryScene : Component
{
}
