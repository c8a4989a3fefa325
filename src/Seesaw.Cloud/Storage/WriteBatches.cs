using System.Threading.Channels;

namespace Seesaw.Cloud.Storage;

/// <summary>One write of a player's node, waiting for its batch.</summary>
internal sealed class PendingWrite(string uid, Func<string?, string?> change, bool readsBefore)
{
    public string Uid { get; } = uid;
    public bool ReadsBefore { get; } = readsBefore;

    /// <summary>Why this write alone was refused; the rest of its batch goes on without it.</summary>
    public Exception? Failure { get; private set; }

    internal TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The node after this write, or null with <see cref="Failure"/> set when it threw.</summary>
    public bool TryApply(string? before, out string? after)
    {
        try
        {
            after = change(before);
            return true;
        }
        catch (Exception e)
        {
            Failure = e;
            after = null;
            return false;
        }
    }

    /// <summary>
    /// Applies the writes in their order, each on the node the ones before it left; <paramref name="stored"/>
    /// reads a node from the database the first time a write of it needs its old value. Returns the new
    /// node of every player written.
    /// </summary>
    public static Dictionary<string, string?> ApplyAll(IReadOnlyList<PendingWrite> batch, Func<string, string?> stored)
    {
        var nodes = new Dictionary<string, string?>();
        foreach (var write in batch)
        {
            var before = nodes.TryGetValue(write.Uid, out var current) ? current : write.ReadsBefore ? stored(write.Uid) : null;
            if (write.TryApply(before, out var after)) nodes[write.Uid] = after;
        }
        return nodes;
    }
}

/// <summary>
/// Group commit: writes queue up while the batch before them commits, and are committed together, in
/// one transaction and one flush. A player's writes always go to the same lane, so they are committed
/// in the order they came; lanes commit side by side where the database takes more than one writer.
/// </summary>
internal sealed class WriteBatches : IAsyncDisposable
{
    public const int MaxBatch = 512;
    private const int QueueRoom = 16 * 1024;

    private readonly Func<IReadOnlyList<PendingWrite>, Task> _commit;
    private readonly Channel<PendingWrite>[] _lanes;
    private readonly Task[] _loops;
    private long _queued, _taken, _committed;

    /// <param name="commit">Stores a batch in one transaction; returns once it is durable.</param>
    public WriteBatches(int lanes, Func<IReadOnlyList<PendingWrite>, Task> commit)
    {
        _commit = commit;
        _lanes = new Channel<PendingWrite>[lanes];
        _loops = new Task[lanes];
        for (int i = 0; i < lanes; i++)
        {
            var lane = Channel.CreateBounded<PendingWrite>(new BoundedChannelOptions(QueueRoom)
            {
                SingleReader = true,
                FullMode = BoundedChannelFullMode.Wait,
            });
            _lanes[i] = lane;
            _loops[i] = Task.Run(() => CommitLoopAsync(lane.Reader));
        }
    }

    /// <summary>Writes queued so far.</summary>
    public long Queued => Interlocked.Read(ref _queued);

    /// <summary>Writes taken into a batch so far (the rest of <see cref="Queued"/> wait).</summary>
    public long Taken => Interlocked.Read(ref _taken);

    /// <summary>Batches committed so far.</summary>
    public long Committed => Interlocked.Read(ref _committed);

    /// <summary>
    /// Queues the write and waits for its batch. Only the wait for room in the queue can be cancelled:
    /// once queued, a write is committed (or fails) whether or not its caller still waits.
    /// </summary>
    public async Task WriteAsync(PendingWrite write, CancellationToken cancellationToken)
    {
        var lane = _lanes.Length == 1 ? _lanes[0] : _lanes[(int)((uint)StringComparer.Ordinal.GetHashCode(write.Uid) % (uint)_lanes.Length)];
        await lane.Writer.WriteAsync(write, cancellationToken).ConfigureAwait(false);
        Interlocked.Increment(ref _queued);
        await write.Done.Task.ConfigureAwait(false);
    }

    private async Task CommitLoopAsync(ChannelReader<PendingWrite> queue)
    {
        var batch = new List<PendingWrite>(MaxBatch);
        while (await queue.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.TryRead(out var write)) batch.Add(write);
            Interlocked.Add(ref _taken, batch.Count);
            Exception? failed = null;
            try
            {
                await _commit(batch).ConfigureAwait(false);
                Interlocked.Increment(ref _committed);
            }
            catch (Exception e)
            {
                failed = e;
            }
            foreach (var write in batch)
            {
                if (write.Failure is { } own) write.Done.TrySetException(own);
                else if (failed is not null) write.Done.TrySetException(failed);
                else write.Done.TrySetResult();
            }
        }
    }

    /// <summary>Takes no more writes and waits for the queued ones to be committed.</summary>
    public async ValueTask DisposeAsync()
    {
        foreach (var lane in _lanes) lane.Writer.TryComplete();
        await Task.WhenAll(_loops).ConfigureAwait(false);
    }
}
