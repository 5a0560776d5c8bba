/*
 * Reads one avatar's fields once, at construction; a missing or unreadable price becomes 0 instead
 * of throwing.
 */
namespace Quillnest.ProfileCreationSystem;

/// <summary>One avatar of the catalogue.</summary>
public sealed class AvatarData(IReadOnlyDictionary<string, object?> fields, string id)
{
    public string Id { get; } = id;
    public int Price { get; } = fields.IntOrZero("price");
    public string? ImageUrl { get; } = fields.Text("imageUrl");
}
