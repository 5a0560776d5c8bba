namespace Quillnest.Accounts;

public sealed partial class AuthenticationManager
{
    /// <summary>The registration in progress, filled in by the e-mail panel, the provider steps and the wizard.</summary>
    public sealed class RegistrationInfo
    {
        public string? Email { get; set; }
        public string? Password { get; set; }
        public string? PasswordConfirmation { get; set; }
        public string? UserName { get; set; }

        /// <summary>As "yyyy-MM-dd".</summary>
        public string? Birthdate { get; set; }

        public bool UserAgreement { get; set; }
        public bool PrivacyPolicy { get; set; }
        public bool ClarificationText { get; set; }
        public bool AcceptReceiveMarketingMail { get; set; }
        public string? Gender { get; set; }
        public string? City { get; set; }

        /// <summary>"email", "google", "facebook" or "apple".</summary>
        public string? Method { get; set; }

        /// <summary>What has been declared, as fields of the user document. Before the wizard has run that is nothing.</summary>
        public Fields DeclaredData() => UserName is null ? [] : new()
        {
            ["Username"] = UserName,
            ["BirthDate"] = Birthdate,
            ["UserAgreement"] = UserAgreement,
            ["PrivacyPolicy"] = PrivacyPolicy,
            ["ClarificationText"] = ClarificationText,
            ["AcceptReceiveMarketingMail"] = AcceptReceiveMarketingMail,
            ["Gender"] = Gender,
            ["City"] = City,
        };
    }
}
