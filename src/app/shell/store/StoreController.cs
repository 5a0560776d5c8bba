/*
 * Answers StoreOpen with a constant false and exposes the isPopUp argument.
 */
namespace Quillnest.Shell;

// PLACEHOLDER
public sealed partial class StoreController(bool isPopUp = false) : Component
{
    public static bool StoreOpen => false;
    public bool IsPopUp => isPopUp;
}
