using Quillnest.LibrarySystem;
using Quillnest.StorySystem;

namespace Quillnest.Core;

/// <summary>
/// Brings to the database what a killed run or a lost connection left on the device: at each sign-in, and then every few
/// seconds until the back end answers again and all of it has gone through.
/// </summary>
public sealed class Resender : Manager<Resender>
{
    private const double RetrySeconds = 5;

    private Routine? retries;

    // Endings come first: a place in an episode that was ended since no longer counts.
    private static IEnumerable<(Func<bool> IsWaiting, Func<Task<bool>> Send)> Kinds =>
    [
        (UserStoryDataManager.Instance.HasUnsentEndings, UserStoryDataManager.Instance.SendEndings),
        (UserStoryDataManager.Instance.HasLeftCheckpoints, UserStoryDataManager.Instance.SendLeftCheckpoints),
        (ReadingJournal.HasLeftPlaces, ReadingJournal.SendLeftPlaces),
    ];

    public void KeepSending()
    {
        if (retries is { IsRunning: true } || !UserDataManager.Instance.HasUser) return;
        retries = StartRoutine(async routine =>
        {
            while (UserDataManager.Instance.HasUser && Kinds.Any(kind => kind.IsWaiting()))
            {
                if (!await WhileAlive(SendAll())) await WaitRealtime(RetrySeconds, routine);
            }
        });
    }

    protected override void OnCreated() =>
        Listen(() => UserDataManager.OnLogin += KeepSending, () => UserDataManager.OnLogin -= KeepSending);

    private static async Task<bool> SendAll()
    {
        foreach (var (_, send) in Kinds)
        {
            try
            {
                if (!await send()) return false;
            }
            catch (Exception error) when (error is CloudException or FormatException)
            {
                Log.Warning("What the device kept could not be sent yet: " + error.Message);
                return false;
            }
        }

        return true;
    }
}
