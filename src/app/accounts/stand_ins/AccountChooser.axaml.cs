using Avalonia.Automation;
using Avalonia.Layout;
using Avalonia.Media;
using Material.Icons;
using Quillnest.Protocol;

namespace Quillnest.Accounts;

/// <summary>Stands in for a provider's sign-in page: a choice among its sample accounts.</summary>
public sealed partial class AccountChooser : Component
{
    private readonly TaskCompletionSource<StandInAccount?> choice = new();

    public AccountChooser()
    {
        InitializeComponent();
        cancelButton.OnTap(() => Answer(null));
    }

    /// <returns>Null when the reader cancelled.</returns>
    public Task<StandInAccount?> Choose(string providerId, IReadOnlyList<StandInAccount> accounts)
    {
        (providerIcon.Kind, titleLabel.Text) = providerId switch
        {
            ProviderIds.Google => (MaterialIconKind.Google, "Google hesabını seç"),
            ProviderIds.Facebook => (MaterialIconKind.Facebook, "Facebook hesabını seç"),
            _ => (MaterialIconKind.Apple, "Apple hesabını seç"),
        };
        rows.Children.AddRange(accounts.Select(RowFor));
        return choice.Task;
    }

    private Button RowFor(StandInAccount account)
    {
        var name = new TextBlock { Text = account.Name };
        var email = new TextBlock { Classes = { "caption" }, FontWeight = FontWeight.Normal, Text = account.Email };
        var row = new Button
        {
            CornerRadius = new CornerRadius(32),
            Padding = new Thickness(36, 24),
            HorizontalContentAlignment = HorizontalAlignment.Left,
            Content = new StackPanel { Margin = new Thickness(12, 0), Children = { name, email } },
        };
        Glyph.SetKind(row, MaterialIconKind.AccountCircleOutline);
        AutomationProperties.SetName(row, account.Name);
        row.OnTap(() => Answer(account));
        return row;
    }

    private void Answer(StandInAccount? account)
    {
        Destroy();
        choice.TrySetResult(account);
    }
}
