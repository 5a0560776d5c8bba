using Avalonia.Controls.Primitives;

namespace Quillnest.Models;

/// <summary>One question of a questionnaire. Its label and its input, toggles or slider are placed inside it.</summary>
public sealed class FeedbackField : Component
{
    public enum FeedbackType
    {
        OpenEnded,
        Optioned,
        Rating,
    }

    public FeedbackType FeedbackFieldType { get; set; }

    public string FieldQuestion => this.FindChild<TextBlock>()?.Text ?? "";

    public string FieldAnswer => this.FindChild<TextBox>()?.Text ?? "";

    /// <summary>The position of the first toggle that is on; 0 when none is.</summary>
    public int SelectedOption =>
        this.FindChildren<ToggleButton>().Index().FirstOrDefault(toggle => toggle.Item.IsChecked == true).Index;

    public int Rating => (int)(this.FindChild<Slider>()?.Value ?? 0);
}
