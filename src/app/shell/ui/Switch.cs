using Avalonia.Controls.Primitives;

namespace Quillnest.UIComponents;

/// <summary>An on-off setting: its label, and a switch at the end of the row.</summary>
public sealed class Switch : ToggleButton;
