namespace Quillnest.Accounts;

/// <summary>Marks the button of Sign in with Apple.</summary>
public sealed class AppleLoginButton : Button
{
    protected override Type StyleKeyOverride => typeof(Button);
}
