namespace Quillnest.Accounts;

/// <summary>The value is the position in the wizard's drop-down; the name is what is stored.</summary>
public enum Gender
{
    NotStated,
    Male,
    Female,
    Other,
}
