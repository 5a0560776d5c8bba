namespace Quillnest.LibrarySystem;

/// <summary>Buying an episode or a chapter, from the look at the balance to the receipt.</summary>
public static class ChapterPurchase
{
    /// <param name="charge">Has the back end take the gems and record the purchase.</param>
    /// <returns>Whether it was bought. If not, the reader has been told why.</returns>
    public static async Task<bool> Buy(string? storyTitle, int chapterId, int price, Func<Task<bool>> charge)
    {
        var users = UserDataManager.Instance;
        if (users.ZentraGems.Count < price) return NotEnoughGems();

        if (!await charge())
        {
            // Another device may have spent the gems a moment ago, before this one heard of it.
            if (await users.StoredBalanceCovers(price) is false) return NotEnoughGems();
            Prompts.Failure("Bir hata oluştu. Lütfen tekrar dene.", "Bir hata oluştu");
            return false;
        }

        users.SpendCurrency(Math.Max(0, price));
        AnalyticsManager.SendAFPurchaseEvent(price, "Gem", $"{storyTitle} - {chapterId.ToText()}", "Chapter", 1);
        return true;
    }

    private static bool NotEnoughGems()
    {
        Prompts.NotEnoughGems(
            NavigationController.Instance.LoadStoreScene,
            "Mağazadan elmas satın alarak veya reklam izleyerek devam edebilirsin.", "Elmas Yetersiz", cancelText: "İptal");
        return false;
    }
}
