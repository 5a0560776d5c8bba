namespace Quillnest.Accounts;

/// <summary>The three providers' buttons. The form that holds them says what each does.</summary>
public sealed partial class LoginController : Component
{
    public LoginController() => InitializeComponent();

    public Button GoogleSignIn => googleButton;

    public Button FacebookSignIn => facebookButton;

    public Button AppleSignIn => appleButton;
}
