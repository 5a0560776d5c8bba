namespace Quillnest.UIComponents;

/// <summary>Takes the width of the label inside it, once; later texts do not resize it.</summary>
public sealed class TextComponentResizer : Component
{
    protected override void OnStarted()
    {
        if (Content is RichLabel label) Width = Math.Ceiling(label.PreferredWidth(label.Markup));
    }
}
