using Quillnest.Protocol;

namespace Quillnest.Platform.Cloud;

/// <summary>What the stand-in services put on screen. A service whose screen is not set fails to show.</summary>
public sealed class StandInScreens
{
    /// <summary>Lets the reader pick one of a provider's accounts; null means cancelled.</summary>
    public delegate Task<StandInAccount?> AccountChooser(string providerId, IReadOnlyList<StandInAccount> accounts);

    /// <summary>
    /// Shows an ad, calling <paramref name="clicked"/> for a tap on it; true when it was watched for its whole length.
    /// </summary>
    public delegate Task<bool> AdSheet(AdPlacement placement, TimeSpan length, Action clicked);

    public AccountChooser? ChooseAccount { get; set; }
    public AdSheet? ShowAd { get; set; }
}
