namespace Quillnest.Core;

/// <summary>Starts the analytics session once start-up has loaded the user.</summary>
public sealed class AnalyticsStarter : Component
{
    public void Initialize() => Services.Cloud.Analytics.Start(Services.Settings.AnalyticsAppKey);
}
