/*
 * Shows either a read button or a purchase button, and both run whatever callback the latest offer
 * left in accept. The handlers are attached once and look accept up at each click, so a new offer
 * replaces the old one completely. Withdraw hides both buttons and clears the callback.
 */
namespace Quillnest.LibrarySystem;

/// <summary>The one large button that leads to the next thing to read: read it, or buy it first.</summary>
public sealed partial class ChapterOffer : Component
{
    private Func<Task>? accept;

    public ChapterOffer()
    {
        InitializeComponent();
        readButton.OnClick += () => accept?.Invoke().Forget();
        purchaseButton.OnClick += () => Purchase().Forget();
    }

    public void OfferReading(string markup, Func<Task> read) =>
        (readLabel.Markup, accept, readButton.IsVisible, purchaseButton.IsVisible) = (markup, read, true, false);

    public void OfferPurchase(string label, int price, Func<Task> purchase)
    {
        (purchaseLabel.Text, priceLabel.Markup) = (label, $"<color=#00DB65>{price.ToText()}</color>");
        (accept, readButton.IsVisible, purchaseButton.IsVisible) = (purchase, false, true);
    }

    public void Withdraw() => (accept, readButton.IsVisible, purchaseButton.IsVisible) = (null, false, false);

    private async Task Purchase()
    {
        // The spinner doubles as the busy flag, so a second click during a purchase does nothing.
        if (spinner.IsVisible || accept is not { } purchase) return;
        (buttons.IsVisible, spinner.IsVisible) = (false, true);
        // The callback may make a new offer meanwhile; it appears once the buttons' container is
        // shown again.
        await WhileAlive(purchase());
        (buttons.IsVisible, spinner.IsVisible) = (true, false);
    }
}
