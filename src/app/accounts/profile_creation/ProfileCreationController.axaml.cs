namespace Quillnest.ProfileCreationSystem;

/// <summary>Walks a registered reader without a name through its steps, in the order of the scene, and then leaves.</summary>
public sealed partial class ProfileCreationController : Component
{
    private readonly ProfileCreationPanel[] panels;
    private int activePanel;

    public ProfileCreationController()
    {
        InitializeComponent();
        panels = [.. this.FindChildren<ProfileCreationPanel>()];
        foreach (var panel in panels) panel.OnProceed += ProceedToNextProfileCreationPanel;
        ShowProgress();
    }

    private static void CompleteProfileCreation() => NavigationController.Instance.UnloadSecondaryScene();

    private void ProceedToNextProfileCreationPanel()
    {
        panels[activePanel++].Disable();
        ShowProgress();
        if (activePanel < panels.Length) panels[activePanel].Enable();
        else CompleteProfileCreation();
    }

    private void ShowProgress() => progress.Value = (activePanel + 1.0) / panels.Length;
}
