namespace Quillnest.ForumSystem;

/// <summary>List operations of the forum's caches.</summary>
public static class ListExtensions
{
    public static void MoveItemAtIndexToFront<T>(this List<T> list, int index)
    {
        var item = list[index];
        list.RemoveAt(index);
        list.Insert(0, item);
    }
}
