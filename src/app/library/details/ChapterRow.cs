using Avalonia.Automation;
using Avalonia.Input;

namespace Quillnest.LibrarySystem;

/// <summary>One episode or chapter in a list: its name, what its state offers, and the wait for its purchase.</summary>
public abstract class ChapterRow : Component
{
    private static readonly TimeSpan NewFor = TimeSpan.FromDays(7);

    protected ChapterRow(string readLabel, string replayLabel)
    {
        Content = View;
        View.ReadButton.Content = readLabel;
        AutomationProperties.SetName(View.ReplayButton, replayLabel);
        View.PurchaseButton.OnTap(ClickPurchase);
        Offer();
    }

    public int ChapterId { get; private set; }

    protected ChapterRowView View { get; } = new();

    public async Task ClickPurchase()
    {
        if (View.Spinner.IsVisible) return;
        var chapterId = ChapterId;
        StartLoadingAnimation();
        await WhileAlive(PurchaseChapter());
        if (ChapterId == chapterId) StopLoadingAnimation();
    }

    protected static bool IsNew(DateTime publishedAt) => Clock.Now.Date - publishedAt <= NewFor;

    protected abstract Task PurchaseChapter();

    protected void ShowChapter(int chapterId, string? name, int price)
    {
        // A recycled row must not go on waiting for the purchase of the chapter that it showed before.
        if (chapterId != ChapterId) StopLoadingAnimation();
        ChapterId = chapterId;
        (View.Number.Text, View.ChapterNameTmp.Text, View.ChapterPriceTmp.Text) = (chapterId.ToText(), name, price.ToText());
    }

    /// <summary>Shows these of the view's actions, and no others.</summary>
    protected void Offer(params ReadOnlySpan<Control> offered)
    {
        var heldKeyboard = View.Actions.Children.Any(action => action.Classes.Contains(":focus-visible"));
        foreach (var action in View.Actions.Children) action.IsVisible = offered.Contains(action);

        // The focus would go with the hidden button, and Tab start again at the top of the page.
        if (heldKeyboard && offered is [var first, ..]) first.Focus(NavigationMethod.Tab);
    }

    protected void Emphasise(bool active) => View.ChapterNameTmp.Classes.Set("muted", !active);

    private void StartLoadingAnimation() => (View.Actions.IsVisible, View.Spinner.IsVisible) = (false, true);

    private void StopLoadingAnimation() => (View.Actions.IsVisible, View.Spinner.IsVisible) = (true, false);
}
