namespace Quillnest.ProfileCreationSystem;

/// <summary>One step of profile creation. It writes its own data and then says that it is finished.</summary>
public abstract class ProfileCreationPanel : Component
{
    public event Action? OnProceed;

    public void Enable() => IsVisible = true;

    public void Disable() => IsVisible = false;

    // A step that has been left cannot finish a second time, which would skip the next one.
    protected void ProceedToNextStep()
    {
        if (IsVisible) OnProceed?.Invoke();
    }
}
