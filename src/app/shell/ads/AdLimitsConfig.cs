namespace Quillnest.Shell;

// PLACEHOLDER
public sealed partial class AdLimitsConfig : Manager<AdLimitsConfig>
{
    public Task FetchConfigValues() => Task.CompletedTask;
}
