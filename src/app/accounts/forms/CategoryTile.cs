/*
 * Turns a Category value into a toggle with an icon and a Turkish caption, built once in the
 * constructor; what a tap does is left to the derived class.
 */
using Avalonia.Automation;
using Avalonia.Controls.Primitives;
using Avalonia.Layout;
using Material.Icons;

namespace Quillnest.Accounts;

/// <summary>The look of one category among several: its icon and name, lit while it is chosen.</summary>
public abstract class CategoryTile : ToggleButton
{
    protected CategoryTile(Category category)
    {
        // The last arm serves Drama, and would also show a category added to the enum without an
        // arm of its own as "Dram".
        var (icon, name) = category switch
        {
            Category.Scifi => (MaterialIconKind.RocketLaunchOutline, "Bilim Kurgu"),
            Category.Adventure => (MaterialIconKind.CompassOutline, "Macera"),
            Category.Romantic => (MaterialIconKind.HeartOutline, "Romantik"),
            Category.Youth => (MaterialIconKind.Skateboarding, "Gençlik"),
            Category.Horror => (MaterialIconKind.GhostOutline, "Korku"),
            _ => (MaterialIconKind.DramaMasks, "Dram"),
        };
        (Height, CornerRadius, HorizontalAlignment) = (300, new CornerRadius(32), HorizontalAlignment.Stretch);
        var glyph = new Glyph { Kind = icon, Size = 108 };
        Content = new StackPanel { Spacing = 24, Children = { glyph, new TextBlock { Text = name } } };
        AutomationProperties.SetName(this, name);
    }

    /// <summary>
    /// Avalonia looks a control theme up by this type, so without the override a derived tile would
    /// not get the ToggleButton look.
    /// </summary>
    protected override Type StyleKeyOverride => typeof(ToggleButton);
}
