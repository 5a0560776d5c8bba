using Material.Icons;
using Quillnest.Protocol;

namespace Quillnest.Accounts;

/// <summary>The stand-in mails that can still be acted on, as rows that open them again. Hidden while there are none.</summary>
public sealed class WaitingMailList : Component
{
    private readonly StackPanel rows = new();

    public WaitingMailList()
    {
        var label =
            new TextBlock { Classes = { "caption" }, Margin = new Thickness(36, 24, 36, 0), Text = "Deneme posta kutusu" };
        Content = new Border { Classes = { "card" }, Padding = default, Child = new StackPanel { Children = { label, rows } } };
        IsVisible = false;
    }

    public void Refresh()
    {
        StopAllRoutines();
        StartRoutine(async routine =>
        {
            var mails = await Services.Cloud.Mail.Waiting().OrNull() ?? [];
            routine.ThrowIfCancellationRequested();
            rows.Children.Clear();
            rows.Children.AddRange(mails.Reverse().DistinctBy(mail => (mail.Action, mail.To)).Select(RowFor));
            IsVisible = mails.Count > 0;
        });
    }

    private static MenuRow RowFor(ShownMail mail)
    {
        var row = new MenuRow { Icon = MaterialIconKind.EmailOutline, Label = mail.Subject };
        row.OnTap(() => StandInAccountScreens.Instance.ShowMail(mail));
        return row;
    }
}
