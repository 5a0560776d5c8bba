using Avalonia.Automation;
using Quillnest.Protocol;

namespace Quillnest.Accounts;

/// <summary>A text field that hides what is typed. Its placeholder is also its name for a screen reader.</summary>
public sealed class PasswordField : TextBox
{
    public PasswordField()
    {
        (PasswordChar, MaxLength) = ('•', TextLimits.Password);
        this[!AutomationProperties.NameProperty] = this[!PlaceholderTextProperty];
    }

    protected override Type StyleKeyOverride => typeof(TextBox);
}
