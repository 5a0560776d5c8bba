namespace Quillnest.Shell;

/// <summary>The indices of a palette. Scenes reach the same colours as resources, such as "PageBrush".</summary>
public enum PaletteRole
{
    /// <summary>Behind everything.</summary>
    Page,

    /// <summary>Cards, bars and sheets.</summary>
    Surface,

    /// <summary>Controls and empty picture frames, on either of the above.</summary>
    Raised,

    /// <summary>Hairlines and outlines.</summary>
    Line,

    Text,

    /// <summary>Secondary text.</summary>
    Muted,

    /// <summary>The accent as a fill; OnAccent goes on it.</summary>
    Accent,

    OnAccent,

    /// <summary>The accent as text or an icon, dark enough for paper.</summary>
    AccentText,

    AccentSoft,

    Gem,

    Danger,

    /// <summary>Dims what a dialog covers.</summary>
    Scrim,

    /// <summary>Laid thinly over a hovered or pressed control.</summary>
    Hover,

    /// <summary>Beside the stage, in a window of another shape.</summary>
    Surround,
}
