using Quillnest.Protocol;
using Fields = System.Collections.Generic.Dictionary<string, object?>;

namespace Quillnest.Platform.Cloud;

/// <summary>
/// The document database. Paths read like <c>Stories/ay/Chapters/1</c>. Writes apply in the order issued, awaited or not, and
/// reads see them. For the values that a field can hold, see <see cref="ValueCodec"/>.
/// </summary>
public sealed class Database
{
    private readonly Transport transport;
    private readonly EventSource events;

    internal Database(Transport transport, EventSource events) => (this.transport, this.events) = (transport, events);

    public async Task<Snapshot> Get(string path)
    {
        var reply = await transport.Post<GetReply>(Routes.Get, new GetRequest(path));
        return new Snapshot(DocumentPath.IdOf(path), reply.Fields, reply.Exists);
    }

    public Query From(string collection) => new(transport, new QueryRequest(collection));

    /// <inheritdoc cref="WriteOps.Set"/>
    public Task Set(string path, Fields fields) => Write(WriteOps.Set, path, fields);

    /// <inheritdoc cref="WriteOps.Merge"/>
    public Task Merge(string path, Fields fields) => Write(WriteOps.Merge, path, fields);

    /// <inheritdoc cref="WriteOps.Update"/>
    public Task Update(string path, Fields fields) => Write(WriteOps.Update, path, fields);

    /// <returns>The new document's id.</returns>
    public async Task<string> Add(string collection, Fields fields) =>
        DocumentPath.IdOf((await Write(WriteOps.Add, collection, fields)).Path);

    public Task Delete(string path) => Write(WriteOps.Delete, path, null);

    /// <summary>
    /// Delivers the stored document's current state and then each change, across lost connections, until it is disposed or the
    /// account that opened it signs out.
    /// </summary>
    public IDisposable Listen(string path, Action<Snapshot> onState) => events.Open(EventStream.Address([path]), (name, json) =>
    {
        if (name != EventStream.Document) return;
        var document = Transport.Parse<DocumentEvent>(json);
        onState(new Snapshot(DocumentPath.IdOf(path), document.Fields, document.Exists));
    });

    private Task<WriteReply> Write(string op, string path, Fields? fields) =>
        transport.PostInOrder<WriteReply>(Routes.Write, new WriteRequest(op, path, fields), transport.Token);
}
