namespace Quillnest.Accounts;

/// <summary>Holds a date picker while it is shown, and follows that picker's text field.</summary>
public sealed class DatePickerSpawner(Func<Control> datePickerTemplate) : DateInputFieldController
{
    protected override void OnEnabled()
    {
        Content = datePickerTemplate();
        base.OnEnabled();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Content = null;
    }
}
