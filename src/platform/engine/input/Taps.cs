using Avalonia.Controls;

namespace Quillnest.Platform.Engine;

/// <summary>Binds a controller's operations to its controls.</summary>
public static class Taps
{
    /// <summary>Runs the action on a click, Enter or Space. A click on a button inside this one does not count.</summary>
    public static void OnTap(this Button button, Action action) => button.Click += (_, click) =>
    {
        if (click.Source == button) Unawaited.Invoke(action);
    };

    /// <inheritdoc cref="OnTap(Button, Action)"/>
    public static void OnTap(this Button button, Func<Task> action) => button.OnTap(() => action().Forget());
}
