namespace Quillnest.StorySystem;

// PLACEHOLDER
public sealed partial class AddressableManager : Manager<AddressableManager>
{
}
