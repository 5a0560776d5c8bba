namespace Quillnest.Platform.Engine;

// Every wait here throws OperationCanceledException once the component is destroyed (or the given token is cancelled),
// which ends the routine quietly. A routine that catches Exception must let that one through.
public abstract partial class Component
{
    private readonly List<Routine> routines = [];

    /// <summary>Starts a routine that can be stopped. It must pass its token to every wait.</summary>
    public Routine StartRoutine(Func<CancellationToken, Task> body)
    {
        var routine = new Routine(Lifetime);
        routines.RemoveAll(earlier => !earlier.IsRunning);
        routines.Add(routine);
        routine.Run(body).Forget();
        return routine;
    }

    public void StopAllRoutines()
    {
        foreach (var routine in routines.ToArray()) routine.Stop();
    }

    /// <summary>Waits in scaled time.</summary>
    public Task Wait(double seconds, CancellationToken routine = default) =>
        Stage.Current.Loop.Wait(seconds, false, Own(routine));

    public Task WaitRealtime(double seconds, CancellationToken routine = default) =>
        Stage.Current.Loop.Wait(seconds, true, Own(routine));

    public Task NextFrame(CancellationToken routine = default) => WaitRealtime(0, routine);

    /// <summary>Looks once a frame. It keeps the frame loop awake, so prefer an event for a wait that may be long.</summary>
    public async Task WaitUntil(Func<bool> condition, CancellationToken routine = default)
    {
        while (!condition()) await NextFrame(routine);
    }

    /// <summary>
    /// Awaits outside work, such as a request. The work runs to its end, but a destroyed component does not go on after it.
    /// </summary>
    public async Task WhileAlive(Task work)
    {
        try
        {
            await work;
        }
        finally
        {
            Lifetime.ThrowIfCancellationRequested();
        }
    }

    /// <inheritdoc cref="WhileAlive(Task)"/>
    public async Task<T> WhileAlive<T>(Task<T> work)
    {
        await WhileAlive((Task)work);
        return await work;
    }

    /// <summary>Calls the step once a frame until it returns false or the component is destroyed.</summary>
    public void EachFrame(Func<bool> step) => Stage.Current.Loop.EachFrame(() => !IsDestroyed && step());

    private CancellationToken Own(CancellationToken routine) => routine.CanBeCanceled ? routine : Lifetime;
}
