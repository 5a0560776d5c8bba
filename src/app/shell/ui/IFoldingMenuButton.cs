namespace Quillnest.UIComponents;

/// <summary>A button that behaves differently inside a <see cref="FoldingButton"/>'s menu.</summary>
public interface IFoldingMenuButton
{
    bool IsFoldingMenuButton { get; set; }
}
