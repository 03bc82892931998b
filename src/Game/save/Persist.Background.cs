using System.Diagnostics;
using System.Threading;
using ZentryStrike.Game.Services;

namespace ZentryStrike.Game.Save;

public static partial class Persist
{
    // Three-file writes run one at a time, in the order they were asked for, whether in the background or
    // on the caller's thread: a later save always lands after an earlier one, and two never meet on the
    // temporary copy or the renames. Each takes a ticket when it is asked for and waits for its turn.
    static readonly object writeGate = new();
    static readonly Queue<PendingWrite> pendingWrites = new();
    static bool writerRunning;
    static int unfinishedWrites;
    static long nextTicket, servingTicket;

    // A save serialises into one stream kept for the run (main thread only), then hands a copy to the worker
    // in a buffer that goes back to the spare list once written: a steady run of saves allocates nothing.
    static readonly MemoryStream serialised = new(32 * 1024);
    static readonly Stack<PendingWrite> spareWrites = new();
    // One work item for every hand-over to the pool: queueing a callback would wrap it in a new object each save.
    static readonly IThreadPoolWorkItem drain = new Drain();

    sealed class Drain : IThreadPoolWorkItem
    {
        public void Execute() => DrainWrites();
    }

    /// <summary>One queued write: the three paths and the bytes, with the handler that writes them made once.</summary>
    sealed class PendingWrite
    {
        public string filePath = "", tempPath = "", backupPath = "";
        public byte[] buffer = Array.Empty<byte>();
        public int length;
        public long ticket;
        public bool encrypted, reused;
        public readonly SaveDataHandler write;

        public PendingWrite() => write = output =>
        {
            output.Write(buffer, 0, length);
            output.Flush();
        };
    }

    static Persist()
    {
        // Thread-pool threads die with the process; give a queued save the chance to land at a normal exit.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitForPendingWrites(5000);
    }

    /// <summary>
    /// The background save: serialises on the calling thread now, then writes with the three-file protocol
    /// on a worker. True means serialised and queued, not written. Main thread only.
    /// </summary>
    public static bool SaveDataWithBackup(string filePath, string tempPath, string backupPath, SaveDataHandler saveData, bool encrypted)
    {
        PendingWrite job;
        try
        {
            serialised.SetLength(0);
            saveData(serialised);
            job = TakeSpare((int)serialised.Length);
            serialised.GetBuffer().AsSpan(0, (int)serialised.Length).CopyTo(job.buffer);
            job.length = (int)serialised.Length;
        }
        catch (Exception)
        {
            return false;
        }
        return Queue(job, filePath, tempPath, backupPath, encrypted);
    }

    /// <summary>The background write of bytes already serialised; true when the work was queued.</summary>
    public static bool SaveDataWithBackup(string filePath, string tempPath, string backupPath, byte[] buffer, bool encrypted)
    {
        var job = new PendingWrite { buffer = buffer, length = buffer.Length };
        return Queue(job, filePath, tempPath, backupPath, encrypted);
    }

    // A spare write whose buffer holds at least length bytes (a larger record grows it once).
    static PendingWrite TakeSpare(int length)
    {
        PendingWrite? job = null;
        lock (writeGate)
            if (spareWrites.Count > 0) job = spareWrites.Pop();
        job ??= new PendingWrite();
        job.reused = true;
        if (job.buffer.Length < length) job.buffer = new byte[System.Math.Max(length, 32 * 1024)];
        return job;
    }

    static bool Queue(PendingWrite job, string filePath, string tempPath, string backupPath, bool encrypted)
    {
        job.filePath = filePath;
        job.tempPath = tempPath;
        job.backupPath = backupPath;
        job.encrypted = encrypted;
        try
        {
            QueueWrite(job);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Blocks until every background write queued so far has finished, or the time-out passes; true when
    /// none is left. For a clean exit, tests and measurements; the game itself never waits.
    /// </summary>
    public static bool WaitForPendingWrites(int millisecondsTimeout)
    {
        var clock = Stopwatch.StartNew();
        lock (writeGate)
        {
            while (unfinishedWrites > 0)
            {
                int left = millisecondsTimeout < 0 ? Timeout.Infinite : millisecondsTimeout - (int)clock.ElapsedMilliseconds;
                if (millisecondsTimeout >= 0 && left <= 0) return false;
                Monitor.Wait(writeGate, left);
            }
            return true;
        }
    }

    static long TakeTurn()
    {
        lock (writeGate) return nextTicket++;
    }

    /// <summary>Waits for <paramref name="ticket"/>'s turn, runs <paramref name="work"/>, then lets the next one go.</summary>
    static bool InTurn(long ticket, Func<bool> work)
    {
        lock (writeGate)
        {
            while (servingTicket != ticket) Monitor.Wait(writeGate);
        }
        try
        {
            return work();
        }
        finally
        {
            lock (writeGate)
            {
                servingTicket++;
                Monitor.PulseAll(writeGate);
            }
        }
    }

    static void QueueWrite(PendingWrite write)
    {
        lock (writeGate)
        {
            write.ticket = nextTicket++;
            pendingWrites.Enqueue(write);
            unfinishedWrites++;
            if (writerRunning) return;
            writerRunning = true;
        }
        try
        {
            ThreadPool.UnsafeQueueUserWorkItem(drain, preferLocal: false);
        }
        catch (Exception)
        {
            // No worker to be had: write here rather than leave a turn that later writes would wait on for ever.
            DrainWrites();
        }
    }

    static void DrainWrites()
    {
        while (true)
        {
            PendingWrite write;
            lock (writeGate)
            {
                if (pendingWrites.Count == 0)
                {
                    writerRunning = false;
                    return;
                }
                write = pendingWrites.Dequeue();
            }
            try { InTurn(write.ticket, () => WriteWithBackup(write.filePath, write.tempPath, write.backupPath, write.write, write.encrypted)); }
            catch (Exception) { /* a failed background write is not reported; the next save tries again */ }
            lock (writeGate)
            {
                if (write.reused) spareWrites.Push(write);
                unfinishedWrites--;
                Monitor.PulseAll(writeGate);
            }
        }
    }

    /// <summary>Reads the whole (deciphered) file on a worker, then calls back on the main thread (null on failure).</summary>
    public static Coroutine ReadAllBytesAsync(string filePath, Action<byte[]?> callback, bool encrypted) =>
        RunOnWorker(() => ReadAllBytes(filePath, encrypted), callback);

    /// <summary>Reads the whole file as text on a worker, then calls back on the main thread (null on failure).</summary>
    public static Coroutine ReadAllTextAsync(string filePath, Action<string?> callback, bool encrypted) =>
        RunOnWorker(() => ReadAllText(filePath, encrypted), callback);

    /// <summary>
    /// Reads <paramref name="length"/> bytes of a plain file from <paramref name="offset"/> on a worker
    /// (0, or more than is there, means up to the end), then calls back on the main thread; null on failure.
    /// </summary>
    public static Coroutine ReadByteRangeAsync(string filePath, long offset, int length, Action<byte[]?> callback) =>
        RunOnWorker(() => ReadByteRange(filePath, offset, length), callback);

    static byte[]? ReadByteRange(string filePath, long offset, int length)
    {
        if (offset < 0) return null;
        using var file = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
        long fileLength = file.Length;
        if (length == 0 || fileLength - offset < length) length = checked((int)(fileLength - offset));
        if (offset > 0) file.Seek(offset, SeekOrigin.Begin);
        var bytes = new byte[length];
        int read = 0;
        while (read < length)
        {
            int n = file.Read(bytes, read, length - read);
            if (n <= 0) break;
            read += n;
        }
        return bytes;
    }

    static Coroutine RunOnWorker<T>(Func<T?> work, Action<T?> callback) where T : class
    {
        T? result = null;
        var waiter = Global.CreateWaiter(() => callback(result), out var routine);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try { result = work(); }
            catch (Exception) { result = null; }
            finally { Global.ReleaseWaiter(waiter); }
        });
        return routine;
    }
}
