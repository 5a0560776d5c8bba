namespace Quillnest.Shell;

/// <summary>Shows the id by which the ad service knows this device.</summary>
public sealed class AdvertisementIdController : Component
{
    private readonly TextBlock label = new() { Classes = { "caption", "centered" } };

    public AdvertisementIdController() => Content = label;

    protected override void OnStarted() => label.Text = Services.Cloud.Ads.AdvertiserId;
}
