/*
 * Keeps a table from subject to subscriptions and routes signals through it. A stream adds its
 * subscription before its first read and removes it when it ends; in between, changes are marked
 * and notices queued on it, for the stream's own loop to take and send. One lock covers both
 * membership and delivery.
 */
using System.Text;
using Quillnest.Backend.Storage;

namespace Quillnest.Backend.Events;

/// <summary>Hands each signal to the open streams that care about its subject: a document's path or a user's id.</summary>
internal sealed class EventHub : ISignalSink
{
    private readonly Dictionary<string, HashSet<Subscription>> bySubject = [];

    public void Add(Subscription subscription)
    {
        lock (bySubject)
        {
            foreach (var subject in subscription.Subjects)
            {
                if (!bySubject.TryGetValue(subject, out var subscriptions)) bySubject[subject] = subscriptions = [];
                subscriptions.Add(subscription);
            }
        }
    }

    public void Remove(Subscription subscription)
    {
        lock (bySubject)
        {
            foreach (var subject in subscription.Subjects)
            {
                if (!bySubject.TryGetValue(subject, out var subscriptions)) continue;
                subscriptions.Remove(subscription);
                // Dropping the emptied set keeps the table from growing with every path once
                // watched.
                if (subscriptions.Count == 0) bySubject.Remove(subject);
            }
        }
    }

    public void Receive(Signal signal) => Tell(signal.Subject, subscription =>
    {
        if (signal.PushJson is null) subscription.MarkChanged(signal.Subject);
        else subscription.Enqueue(new Notice(EventStream.Push, signal.PushJson));
    });

    public void ReceiveGap()
    {
        lock (bySubject)
        {
            // A subscription is listed under each of its subjects, so it may be marked more than
            // once here.
            foreach (var subscription in bySubject.Values.SelectMany(all => all)) subscription.MarkAllChanged();
        }
    }

    public void Show(string uid, ShownMail mail)
    {
        var json = Encoding.UTF8.GetString(PlainJsonEncoder.Serialize(mail, ProtocolJson.Default.ShownMail));
        Tell(uid, subscription => subscription.Enqueue(new Notice(EventStream.Mail, json)));
    }

    /// <summary>
    /// The callback runs under the lock, which its thread can re-enter: adding or removing
    /// subscriptions from it could break the loop.
    /// </summary>
    private void Tell(string subject, Action<Subscription> tell)
    {
        lock (bySubject)
        {
            if (!bySubject.TryGetValue(subject, out var subscriptions)) return;
            foreach (var subscription in subscriptions) tell(subscription);
        }
    }
}
