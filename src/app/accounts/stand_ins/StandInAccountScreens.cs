using Quillnest.Protocol;

namespace Quillnest.Accounts;

/// <summary>Shows, over every scene, what stands in for the providers' sign-in pages and for the reader's mail program.</summary>
public sealed class StandInAccountScreens : Manager<StandInAccountScreens>
{
    private readonly Panel dialogs = new();

    public StandInAccountScreens() => (Content, ZIndex) = (dialogs, SortingOrder.StandIn);

    public void ShowMail(ShownMail mail)
    {
        dialogs.FindChild<MailViewer>()?.Destroy();
        var viewer = new MailViewer();
        viewer.Show(mail);
        dialogs.Children.Add(viewer);
    }

    protected override void OnCreated()
    {
        var cloud = Services.Cloud;
        Listen(() => cloud.StandIns.ChooseAccount = ChooseAccount, () => cloud.StandIns.ChooseAccount = null);
        Listen(() => cloud.Mail.Received += ShowMail, () => cloud.Mail.Received -= ShowMail);
    }

    private Task<StandInAccount?> ChooseAccount(string providerId, IReadOnlyList<StandInAccount> accounts)
    {
        var chooser = new AccountChooser();
        dialogs.Children.Add(chooser);
        return chooser.Choose(providerId, accounts);
    }
}
