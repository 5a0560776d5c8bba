namespace Quillnest.Tests.Backend;

/// <summary>The database that a test runs against.</summary>
public enum Store
{
    Sqlite,
    Postgres,
}
