using Quillnest.Protocol;

namespace Quillnest.Accounts;

/// <summary>The panel for registering, signing in and asking for a password reset, by e-mail or through a provider.</summary>
public sealed partial class AuthEmail : Component
{
    private Form form;

    public AuthEmail()
    {
        InitializeComponent();
        header.Back.OnTap(() => busy.Run(GoBack));
        submitButton.OnTap(() => busy.Run(Submit));
        submitButton.SubmitsOnEnter(emailInputField, passwordInputField, confirmPasswordInputField);
        forgotButton.OnTap(() => Profile.OpenForgotPasswordPanel());
        switchButton.OnTap(() => Show(form == Form.Register ? Form.Login : Form.Register));
        BindProvider(providers.GoogleSignIn, RegisterWithGoogle, () => Profile.LoginWithGoogle());
        BindProvider(providers.FacebookSignIn, RegisterWithFacebook, () => Profile.LoginWithFacebook());
        BindProvider(providers.AppleSignIn, RegisterWithApple, () => Profile.LoginWithApple());
    }

    public enum Form
    {
        Register,
        Login,
        ForgotPassword,
    }

    private static AuthenticationManager Accounts => AuthenticationManager.Instance;

    private ProfileController Profile => this.FindParent<ProfileController>()!;

    private string Email => emailInputField.Text?.Trim() ?? "";

    public void Show(Form shown)
    {
        form = shown;
        (heading.Title, heading.Hint, submitButton.Content) = form switch
        {
            Form.Register => ("Hesabını oluştur", "İlerlemen ve elmasların hesabına taşınır.", "Devam Et"),
            Form.Login => ("Yeniden hoş geldin", "Giriş yap, hikâyelerine kaldığın yerden devam et.", "Giriş Yap"),
            _ => ("Şifreni yenile", "Adresini yaz, yeni şifreni belirlemen için bir ileti gönderelim.", "Gönder"),
        };
        switchButton.Content = form == Form.Register ? "Hesabın var mı? Giriş yap" : "Hesabın yok mu? Kayıt ol";
        passwordInputField.IsVisible = providers.IsVisible = switchButton.IsVisible = form != Form.ForgotPassword;
        confirmPasswordInputField.IsVisible = form == Form.Register;
        forgotButton.IsVisible = form == Form.Login;
        emailWarning.IsVisible = passwordWarning.IsVisible = false;
        IsVisible = true;
    }

    public void CompleteRegistration()
    {
        Accounts.shouldCompleteRegistration = true;
        Profile.OpenDeclaredDataPanel();
    }

    protected override void OnEnabled() => AuthenticationManager.CompleteRegistrationEvent += CompleteRegistration;

    protected override void OnDisabled()
    {
        AuthenticationManager.CompleteRegistrationEvent -= CompleteRegistration;
        emailInputField.Text = "";
        ClearPasswords();
    }

    private void BindProvider(Button button, Func<Task> register, Func<Task> signIn) =>
        button.OnTap(() => busy.Run(form == Form.Register ? register : signIn, spinner: false));

    private Task Submit() => form switch { Form.Register => RegisterWithEmail(), Form.Login => Login(), _ => ForgotPassword() };

    private Task GoBack()
    {
        if (form == Form.ForgotPassword) Profile.OpenLoginPanel();
        else Profile.ExitAuth();
        return Task.CompletedTask;
    }

    // A successful sign-in closes the panels by itself.
    private Task Login()
    {
        passwordWarning.Show(null);
        return WhileAlive(Accounts.LoginAsync(Email, passwordInputField.Text ?? "", passwordWarning.Show));
    }

    private async Task ForgotPassword()
    {
        if (!await WhileAlive(Accounts.ForgotPassword(Email))) return;
        Profile.ExitAuth();
        Prompts.Success("Yeni şifreni belirlemen için adresine bir ileti gönderdik.", "İleti Yolda");
    }

    private async Task RegisterWithEmail()
    {
        var (email, password, confirmation) = (Email, passwordInputField.Text ?? "", confirmPasswordInputField.Text ?? "");
        if (await WhileAlive(Accounts.CheckIfEmailExists(email)) is not { } exists) return;

        // A registration that broke off after the link has left the address on this very account.
        var taken = exists && !email.Equals(Accounts.User?.Email, StringComparison.OrdinalIgnoreCase);
        var fault = PasswordRules.FaultOf(password, confirmation);
        emailWarning.IsVisible = taken;
        passwordWarning.Show(fault);
        if (taken) emailInputField.Text = "";
        if (taken || fault is not null)
        {
            ClearPasswords();
            return;
        }

        Accounts.registrationInfo =
            new() { Method = "email", Email = email, Password = password, PasswordConfirmation = confirmation };
        StartWizard(email);
    }

    private Task RegisterWithGoogle() => RegisterByLink(Accounts.GetGoogleCredential(), Accounts.LoginWithGoogleLatest);

    private Task RegisterWithFacebook() => RegisterByLink(Accounts.GetFacebookCredential(), Accounts.LoginWithFacebookLatest);

    // The credential is linked by the wizard's submit.
    private async Task RegisterWithApple()
    {
        if (await WhileAlive(Accounts.GetAppleCredential()) is not null) StartWizard(Accounts.currentEmail);
    }

    private async Task RegisterByLink(Task<Credential?> credentialStep, Func<Credential, Task<bool>> link)
    {
        if (await WhileAlive(credentialStep) is not { } credential) return;
        var linked = await WhileAlive(link(credential));
        if (linked && !UserDataManager.Instance.CurrentUser.PrivacyPolicy) StartWizard(Accounts.User?.Email);
        else Profile.ExitAuth();
    }

    private void StartWizard(string? email)
    {
        AnalyticsManager.Instance.SendRegistrationStartEvent(Accounts.User?.Uid, AnalyticsManager.RegistrationTimestamp, email);
        Profile.OpenDeclaredDataPanel();
    }

    private void ClearPasswords() => passwordInputField.Text = confirmPasswordInputField.Text = "";
}
