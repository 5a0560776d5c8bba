using Avalonia.Automation;

namespace Quillnest.Accounts;

/// <summary>A text field that hides what is typed. Its placeholder is also its name for a screen reader.</summary>
public sealed class PasswordField : TextBox
{
    public PasswordField()
    {
        (PasswordChar, MaxLength) = ('•', PasswordRules.MaxLength);
        this[!AutomationProperties.NameProperty] = this[!PlaceholderTextProperty];
    }

    protected override Type StyleKeyOverride => typeof(TextBox);
}
