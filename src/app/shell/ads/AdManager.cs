namespace Quillnest.Shell;

// PLACEHOLDER
public sealed partial class AdManager : Manager<AdManager>
{
    public void Initialize() { }
    public void ShowEpisodeCompleteAd() { }
}
