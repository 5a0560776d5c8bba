namespace Quillnest.Platform.Engine;

/// <summary>The one way to run work whose failure has no caller to go to.</summary>
public static class Unawaited
{
    /// <summary>Lets a task run on and logs what it throws. Cancellation is how routines end, so it is not logged.</summary>
    public static async void Forget(this Task task)
    {
        try
        {
            await task;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception error)
        {
            Log.Unhandled(error);
        }
    }

    /// <summary>Runs a callback so that its failure cannot stop the frame or the callbacks after it.</summary>
    public static void Invoke(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception error)
        {
            Log.Unhandled(error);
        }
    }
}
