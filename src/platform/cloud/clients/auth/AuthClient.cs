using Quillnest.Platform.Engine;
using Quillnest.Protocol;

namespace Quillnest.Platform.Cloud;

/// <summary>The signed-in account, which survives a restart, and the ways to change it.</summary>
public sealed class AuthClient
{
    private readonly Transport transport;
    private readonly SessionFile file;
    private readonly DeviceStream stream;

    // Without a synchronization context, a reply and an event can arrive on two threads at once.
    private readonly Lock gate = new();
    private SessionReply? session;

    internal AuthClient(Transport transport, SessionFile file, DeviceStream stream)
    {
        (this.transport, this.file, this.stream) = (transport, file, stream);
        transport.TokenRefused += OnTokenRefused;
        stream.AccountChanged += Refresh;
    }

    /// <summary>Raised when <see cref="CurrentUser"/> has become another account, or the same one linked or verified.</summary>
    public event Action? StateChanged;

    /// <summary>
    /// Raised after <see cref="StateChanged"/> when the back end has signed the account out, as a password reset does.
    /// </summary>
    public event Action? SessionEnded;

    public AccountInfo? CurrentUser => session?.Account;

    /// <summary>
    /// Takes up the session of the last run, if there is one. It asks nothing of the back end; <see cref="Reload"/> does.
    /// </summary>
    public void Restore()
    {
        if (session is not null || file.Load() is not { } stored) return;
        session = stored;
        transport.Token = stored.Token;
        StateChanged?.Invoke();
    }

    /// <inheritdoc cref="SignIn"/>
    public Task<bool> SignInAnonymously(Func<Task<bool>>? settleIn = null) =>
        Switch(Routes.SignInAnonymously, new Empty(), settleIn);

    /// <summary>Replaces the current account, which stays signed in when this throws.</summary>
    /// <param name="credential">Whose account to sign in to.</param>
    /// <param name="settleIn">Loads the new account's data. Unless it gives true, the previous account is back.</param>
    /// <returns>The result of <paramref name="settleIn"/>, or true without one.</returns>
    public Task<bool> SignIn(Credential credential, Func<Task<bool>>? settleIn = null) =>
        Switch(Routes.SignIn, credential, settleIn);

    /// <inheritdoc cref="Routes.Link"/>
    public Task<AccountInfo> Link(Credential credential) => Update(Routes.Link, credential);

    public Task<AccountInfo> Reload() => Update(Routes.Reload, new Empty());

    public void SignOut()
    {
        var ended = session;
        Become(null);
        End(ended);
    }

    /// <returns>The <see cref="ProviderIds"/> linked to the address; none when it is free.</returns>
    public async Task<IReadOnlyList<string>> ProvidersFor(string email) =>
        (await transport.Post<ProvidersReply>(Routes.LookUpProviders, new EmailRequest(email))).Providers;

    public Task SendVerificationMail() => transport.Post<Empty>(Routes.SendVerificationMail, new Empty());

    public Task SendPasswordResetMail(string email) => transport.Post<Empty>(Routes.SendResetMail, new EmailRequest(email));

    private async Task<bool> Switch(string route, object body, Func<Task<bool>>? settleIn)
    {
        var next = await transport.Post<SessionReply>(route, body);
        var previous = session;
        var settled = false;
        Become(next);
        try
        {
            return settled = settleIn is null || await settleIn();
        }
        finally
        {
            if (settled)
            {
                End(previous);
            }
            else if (previous is not null)
            {
                Become(previous);
                End(next);
            }
        }
    }

    private async Task<AccountInfo> Update(string route, object body)
    {
        var account = await transport.Post<AccountInfo>(route, body);
        Refresh(account);
        if (session is not null) stream.EnsureOpen();
        return account;
    }

    private void Refresh(AccountInfo account)
    {
        lock (gate)
        {
            // Replies and events can overtake each other. An account only ever gains providers and verification.
            if (session?.Account is not { } known || known.Uid != account.Uid || Progress(account) <= Progress(known)) return;
            session = session with { Account = account };
            file.Save(session);
        }

        StateChanged?.Invoke();

        static int Progress(AccountInfo account) => (2 * account.Providers.Count) + (account.IsEmailVerified ? 1 : 0);
    }

    private void Become(SessionReply? next)
    {
        lock (gate)
        {
            session = next;
            transport.Token = next?.Token;
            file.Save(next);
            stream.Close();
            if (next is not null) stream.EnsureOpen();
        }

        StateChanged?.Invoke();
    }

    // Queued behind the account's pending writes, which still need the token.
    private void End(SessionReply? ended)
    {
        if (ended is not null) transport.PostInOrder<Empty>(Routes.SignOut, new Empty(), ended.Token).Succeeds().Forget();
    }

    private void OnTokenRefused(string token)
    {
        if (session?.Token != token) return;
        Become(null);
        SessionEnded?.Invoke();
    }
}
