namespace Quillnest.LibrarySystem;

/// <summary>The home's page. It gets the vertical drags, also those that start on a row.</summary>
public sealed class LibraryParentScrollController : ScrollView
{
    /// <summary>Moves the page, but lets no inertia carry it further past an end.</summary>
    public void VerticalScrollContent(double verticalScrollDelta, bool byInertia)
    {
        var pastTheEnd = verticalScrollDelta >= 0 ? Overscroll > 0 : Overscroll < 0;
        if (!byInertia || !pastTheEnd) JumpTo(Offset + verticalScrollDelta);
    }
}
