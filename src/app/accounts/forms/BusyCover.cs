using Avalonia.Layout;
using Avalonia.Media;

namespace Quillnest.Accounts;

/// <summary>Lies over a form while one of its actions runs, so that the form runs one at a time.</summary>
public sealed class BusyCover : Component
{
    private readonly Border sign = new()
    {
        Classes = { "card" },
        HorizontalAlignment = HorizontalAlignment.Center,
        VerticalAlignment = VerticalAlignment.Center,
        Child = new LoadingSpinner { Size = 96 },
    };

    public BusyCover() => (Content, Background, IsVisible) = (sign, Brushes.Transparent, false);

    /// <summary>Runs the action, unless another one is still running.</summary>
    /// <param name="action">What a tap asked for.</param>
    /// <param name="spinner">False for an action that shows something of its own meanwhile.</param>
    public async Task Run(Func<Task> action, bool spinner = true)
    {
        if (IsVisible) return;
        (sign.IsVisible, IsVisible) = (spinner, true);
        try
        {
            await action();
        }
        finally
        {
            IsVisible = false;
        }
    }
}
