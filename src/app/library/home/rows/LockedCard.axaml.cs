namespace Quillnest.LibrarySystem;

/// <summary>Keeps a place in a row for a story that is still to come.</summary>
public sealed partial class LockedCard : Border
{
    public LockedCard() => InitializeComponent();
}
