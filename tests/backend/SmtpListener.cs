/*
 * Plays the server side of one SMTP conversation for each ReceiveAsync call, over a real socket.
 * It greets, records each command line, answers with a fixed reply and, after DATA, gathers the
 * mail up to the lone dot. The call returns once the client has closed its connection, so the
 * sending must run alongside it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using MimeKit;

namespace Quillnest.Tests.Backend;

/// <summary>A mail server on loopback that takes one mail for each call, without encryption.</summary>
internal sealed class SmtpListener : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which is known once the constructor has called
    /// Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);

    public SmtpListener() => listener.Start();

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>The commands that the sender gave, and its mail unless it hung up first.</summary>
    public async Task<(List<string> Commands, MimeMessage? Mail)> ReceiveAsync()
    {
        using var client = await listener.AcceptTcpClientAsync().WaitAsync(TimeSpan.FromSeconds(90));
        using var input = new StreamReader(client.GetStream());
        async Task Say(string reply) => await client.GetStream().WriteAsync(Encoding.ASCII.GetBytes(reply + "\r\n"));
        var (commands, data) = (new List<string>(), new StringBuilder());
        await Say("220 loopback");
        while (await input.ReadLineAsync() is { } command)
        {
            commands.Add(command);
            if (command == "DATA")
            {
                await Say("354 go on");
                // A sender doubles a dot that begins a line, so "..a" is kept as ".a", while a
                // line of one dot ends the mail.
                while (await input.ReadLineAsync() is { } line and not ".")
                    data.Append(line.StartsWith('.') ? line[1..] : line).Append("\r\n");
            }
            // Four letters choose the reply, so a shorter command would throw. The EHLO reply
            // offers AUTH but no STARTTLS, which is what a client that insists on encryption looks
            // for.
            await Say(command[..4] switch
            {
                "EHLO" => "250-loopback\r\n250 AUTH PLAIN",
                "AUTH" => "235 welcome",
                "QUIT" => "221 bye",
                _ => "250 ok",
            });
        }
        using var mail = new MemoryStream(Encoding.UTF8.GetBytes(data.ToString()));
        return (commands, data.Length == 0 ? null : await MimeMessage.LoadAsync(mail));
    }

    public void Dispose() => listener.Dispose();
}
