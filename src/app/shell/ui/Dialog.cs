namespace Quillnest.UIComponents;

/// <summary>What all dialogs share: a centred card over a dimmed screen that neither pointer nor keyboard can reach.</summary>
public sealed class Dialog : ContentControl
{
    public Dialog() => Modal.SetIsModal(this, true);
}
