/*
 * Runs the program as a process with a Postgres setting that it cannot use, and expects exit code
 * 1 and a message that names the trouble but not the password.
 */
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>How the program takes a setting that it cannot use.</summary>
public sealed class SettingsTests : BackendTest
{
    /// <summary>
    /// The first string is a URL and not Npgsql's key=value form; the second has that form, so its
    /// message names the host and port instead.
    /// </summary>
    [Theory]
    [InlineData("postgres://quillnest:gizli@db/quillnest?sslmode=require", "The Postgres setting")]
    [InlineData("Host=127.0.0.1;Port=1;Password=gizli", "127.0.0.1:1")]
    public async Task A_bad_connection_string_is_explained_without_its_password(string postgres, string explanation)
    {
        var (exitCode, output) = await BackendProcess.RunAsync(Backend.DataDirectory, postgres, "import");

        Assert.Equal(1, exitCode);
        Assert.Contains(explanation, output);
        Assert.DoesNotContain("gizli", output);
    }
}
