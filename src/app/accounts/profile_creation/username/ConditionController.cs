using Avalonia.Automation;
using Avalonia.Layout;
using Avalonia.Markup.Xaml.MarkupExtensions;
using Material.Icons;

namespace Quillnest.ProfileCreationSystem;

/// <summary>The row of one username rule, with the verdict on the current text.</summary>
public sealed class ConditionController : DockPanel
{
    private readonly Condition condition;
    private readonly Glyph checkmarkImage = new();

    public ConditionController(Condition condition, bool remoteVerified = false)
    {
        (this.condition, RemoteVerified, HorizontalSpacing) = (condition, remoteVerified, 24);
        var description =
            new TextBlock { FontSize = 36, Text = condition.Description, VerticalAlignment = VerticalAlignment.Center };
        Children.AddRange([checkmarkImage, description]);
        MarkDefault();
    }

    /// <summary>The rule asks the back end, so it is checked only once the others are satisfied.</summary>
    public bool RemoteVerified { get; }

    public bool Satisfied { get; private set; }

    /// <param name="text">The name to check.</param>
    /// <param name="outdated">Cancelled when the text has changed, after which its verdict no longer counts.</param>
    public async Task CheckCondition(string text, CancellationToken outdated)
    {
        var satisfied = await condition.CheckCondition(text);
        outdated.ThrowIfCancellationRequested();
        if (satisfied) MarkPositive();
        else MarkNegative();
    }

    public void MarkDefault() => Mark(false, MaterialIconKind.CircleOutline, "MutedBrush", "Kontrol edilmedi");

    private void MarkPositive() => Mark(true, MaterialIconKind.CheckCircle, "GemBrush", "Uygun");

    private void MarkNegative() => Mark(false, MaterialIconKind.CloseCircle, "DangerBrush", "Uygun değil");

    private void Mark(bool satisfied, MaterialIconKind icon, string brush, string spokenAs)
    {
        (Satisfied, checkmarkImage.Kind) = (satisfied, icon);
        checkmarkImage[!Glyph.ForegroundProperty] = new DynamicResourceExtension(brush);
        AutomationProperties.SetName(checkmarkImage, spokenAs);
    }
}
