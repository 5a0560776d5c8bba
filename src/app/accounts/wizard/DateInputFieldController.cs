namespace Quillnest.Accounts;

/// <summary>Makes the wizard read its birth date again whenever the text field inside this component changes.</summary>
public class DateInputFieldController : Component
{
    private TextBox? dateInputField;

    protected override void OnEnabled()
    {
        dateInputField = this.FindChild<TextBox>();
        dateInputField?.TextChanged += OnDateChanged;
    }

    protected override void OnDisabled() => dateInputField?.TextChanged -= OnDateChanged;

    private static void OnDateChanged(object? sender, TextChangedEventArgs change) => DeclaredDataController.Live?.SetBirthday();
}
