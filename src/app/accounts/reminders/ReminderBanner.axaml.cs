using Material.Icons;

namespace Quillnest.Accounts;

/// <summary>The look of a reminder: an icon, a sentence and one action.</summary>
public partial class ReminderBanner : Component
{
    public ReminderBanner() => InitializeComponent();

    protected static AuthenticationManager Accounts => AuthenticationManager.Instance;

    protected MaterialIconKind? Icon { get => icon.Kind; set => icon.Kind = value; }
}
