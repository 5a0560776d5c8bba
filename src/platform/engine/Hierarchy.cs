using Avalonia.Controls;
using Avalonia.LogicalTree;

namespace Quillnest.Platform.Engine;

/// <summary>Finding and removing elements. Hidden elements are found too.</summary>
public static class Hierarchy
{
    public static T? FindParent<T>(this Control element) where T : class =>
        element.GetLogicalAncestors().OfType<T>().FirstOrDefault();

    public static T? FindChild<T>(this Control element) where T : class => element.FindChildren<T>().FirstOrDefault();

    /// <summary>All descendants of a type, in the order of the scene.</summary>
    public static IEnumerable<T> FindChildren<T>(this Control element) where T : class =>
        element.GetLogicalDescendants().Where(child => child is not Component { IsDestroyed: true }).OfType<T>();

    public static void RemoveFromParent(this Control element)
    {
        switch (element.Parent)
        {
            case Panel panel: panel.Children.Remove(element); break;
            case Decorator decorator: decorator.Child = null; break;
            case ContentControl host: host.Content = null; break;
        }
    }
}
