namespace Quillnest.Accounts;

// PLACEHOLDER
public sealed partial class StandInAccountScreens : Manager<StandInAccountScreens>
{
}
