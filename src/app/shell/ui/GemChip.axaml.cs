using System.Globalization;

namespace Quillnest.UIComponents;

/// <summary>A gem and a number: the look of every balance and price.</summary>
public sealed partial class GemChip : Border
{
    public GemChip() => InitializeComponent();

    public void Show(int? gems) => Label.Text = gems?.ToString(CultureInfo.InvariantCulture);
}
